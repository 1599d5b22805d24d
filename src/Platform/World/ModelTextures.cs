using System.Collections;
using Platform.Logging;
using Platform.Scenes;

namespace Platform.World;

/// <summary>
/// The textures of a glTF model on their way. The model is shown as soon as its meshes are built,
/// its materials with their own colours and factors; its pictures decode on workers meanwhile, and
/// each texture is put on its materials in the first frame after its picture is decoded (the GPU
/// copy is made when it is first drawn, and the decoded pixels go then). Sits on the model's root;
/// copies of the model share it, as they share its materials.
/// </summary>
public sealed class ModelTextures : Component
{
    internal TextureArrival? arrival;

    /// <summary>Every texture of the model is on its material, or has been given up with a log line.</summary>
    public bool AllIn => arrival == null || arrival.AllIn;

    /// <summary>Every model at or below the object has all its textures in; true for one without textures.</summary>
    public static bool AllInBelow(GameObject? go)
    {
        if (!EngineObject.IsAlive(go)) return true;
        foreach (var t in go!.GetComponentsInChildren<ModelTextures>(includeInactive: true))
            if (!t.AllIn) return false;
        return true;
    }
}

/// <summary>
/// The pictures of one model being decoded and the material slots waiting for them. Dropped (the
/// workers told to stop, their pixels let go) when the model is destroyed or its runtime ends
/// before they arrive.
/// </summary>
internal sealed class TextureArrival : IDisposable
{
    /// <summary>A decoded picture: its pixels rows from the bottom, and whether every one is opaque (asked only where a blend depends on it).</summary>
    internal sealed record Decoded(int Width, int Height, Color32[] Pixels, bool Opaque, byte[] Encoded);

    /// <summary>A material's wish for a texture of a picture with a sampler's settings.</summary>
    internal sealed record Slot(int Image, int Sampler, FilterMode Filter, TextureWrapMode Wrap, Action<Texture2D, bool> Put);

    private readonly string model;
    private readonly GameObject root;
    private readonly CancellationTokenSource cancel = new();
    private readonly Dictionary<int, (string Name, Task<Decoded?> Decoding)> pending = [];
    private readonly List<Slot> slots = [];

    public TextureArrival(string model, GameObject root)
    {
        this.model = model;
        this.root = root;
    }

    public bool AllIn { get; private set; }

    public bool Waits => slots.Count > 0;

    private int working;

    /// <summary>How many of its pictures workers are decoding now.</summary>
    internal int Working => Volatile.Read(ref working);

    /// <summary>The decodes it still holds.</summary>
    internal IReadOnlyList<Task<Decoded?>> Decodings => pending.Values.Select(p => p.Decoding).ToList();

    public bool Decodes(int image) => pending.ContainsKey(image);

    /// <summary>Starts decoding a picture on a worker.</summary>
    public void Decode(int image, string name, ReadOnlyMemory<byte> bytes, bool askOpaque)
    {
        var token = cancel.Token;
        Interlocked.Increment(ref working);
        pending[image] = (name, Task.Run(() =>
        {
            try
            {
                var decoded = Imaging.PixelImage.DecodeRowsFromBottom<Color32>(bytes.Span, token);
                return decoded is var (w, h, pixels) && !token.IsCancellationRequested
                    ? new Decoded(w, h, pixels, askOpaque && Texture2D.IsOpaque(pixels), bytes.ToArray()) : null;
            }
            finally { Interlocked.Decrement(ref working); }
        }));
    }

    public void Wait(Slot slot) => slots.Add(slot);

    /// <summary>Runs on the runtime's thread from the next frame on, until every picture has arrived or the model is gone.</summary>
    public IEnumerator Arrive()
    {
        try
        {
            // Not in the frame that built the model: it is first shown with its own colours, whatever the workers' pace.
            do
            {
                yield return null;
                if (!EngineObject.IsAlive(root)) yield break;
                TakeFinished();
            } while (!AllIn);
        }
        finally
        {
            Dispose();
        }
    }

    private void TakeFinished()
    {
        foreach (var (image, (name, decoding)) in pending.ToList())
        {
            if (!decoding.IsCompleted) continue;
            pending.Remove(image);
            var decoded = decoding.IsCompletedSuccessfully ? decoding.Result : null;
            if (decoded == null)
            {
                string reason = decoding.IsCompletedSuccessfully ? "it is not a PNG or JPEG picture that can be read" : decoding.Exception?.InnerException?.Message ?? "its decoding stopped";
                Log.Warning($"Model {model}: the image '{name}' could not be decoded ({reason}); its material keeps its colour only.");
                continue;
            }
            var encoded = decoded.Encoded;
            Color32[]? DecodeAgain() => Imaging.PixelImage.DecodeRowsFromBottom<Color32>(encoded)?.Pixels;
            bool taken = false;
            foreach (var group in slots.Where(s => s.Image == image).GroupBy(s => s.Sampler))
            {
                var first = group.First();
                var texture = new Texture2D(1, 1) { Name = name, FilterMode = first.Filter, WrapMode = first.Wrap };
                // A second texture of the same picture gets its own copy.
                texture.TakePixels(decoded.Width, decoded.Height, taken ? (Color32[])decoded.Pixels.Clone() : decoded.Pixels, DecodeAgain);
                taken = true;
                foreach (var slot in group) slot.Put(texture, decoded.Opaque);
            }
        }
        AllIn = pending.Count == 0;
        if (AllIn) slots.Clear();
    }

    /// <summary>Lets go of the pictures that have not arrived, and tells their workers to stop.</summary>
    public void Dispose()
    {
        if (!AllIn) cancel.Cancel();
        pending.Clear();
        slots.Clear();
        cancel.Dispose();
    }
}
