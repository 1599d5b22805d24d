using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace ContentHost.Studio;

/// <summary>
/// Writes the draft's catalogue in every language, and reads the default language's back with the
/// guide's reader, in runs of objects that workers take side by side. The bytes read are the very
/// bytes written. The buffers are kept for the next publish; one publish at a time uses a builder.
/// </summary>
internal sealed class CatalogueBuilder
{
    /// <summary>Small runs let a worker that starts late still take a share; more runs than this only add joins.</summary>
    private const int ObjectsPerRun = 32;
    private const int MostRuns = 16;

    // A publish shares the machine with the guides' requests, so it takes a few cores, not all.
    private static readonly ParallelOptions Workers = new() { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) };

    private static readonly ReadOnlyMemory<byte> Comma = ","u8.ToArray();
    private static readonly ReadOnlyMemory<byte> Tail = StudioCatalogue.Tail.ToArray();

    private readonly List<Run> runs = [];
    private int used;
    private int nextRead;
    private Task[] helpers = [];

    /// <summary>
    /// Writes the catalogue in every language, in the document's order of languages: each as the
    /// pieces of its text in order, valid until the next write.
    /// </summary>
    public List<List<ReadOnlyMemory<byte>>> Write(StudioDocument document)
    {
        var objects = document.Objects;
        int languages = document.Languages.Count;
        used = Math.Clamp((objects.Count + ObjectsPerRun - 1) / ObjectsPerRun, 1, MostRuns);
        int each = (objects.Count + used - 1) / used;
        while (runs.Count < used) runs.Add(new Run());
        Parallel.For(0, used, Workers, r => runs[r].Write(document, r * each, Math.Min(objects.Count, (r + 1) * each)));

        var head = StudioCatalogue.Head(document);
        var catalogues = new List<List<ReadOnlyMemory<byte>>>(languages);
        for (int l = 0; l < languages; l++)
        {
            var pieces = new List<ReadOnlyMemory<byte>>(2 * used + 1) { head };
            for (int r = 0; r < used; r++)
            {
                var written = runs[r].Written(l);
                if (written.IsEmpty) continue;
                if (pieces.Count > 1) pieces.Add(Comma);
                pieces.Add(written);
            }
            pieces.Add(Tail);
            catalogues.Add(pieces);
        }
        return catalogues;
    }

    /// <summary>
    /// Starts reading the catalogue last written back with the guide's reader, on workers, while
    /// the caller goes on; <see cref="EndCheck"/> takes its part and gives the result. Every
    /// language has the same objects, info points, blocks and addresses and only texts differ, each
    /// falling back to the default language's; so the default language is the one read.
    /// </summary>
    public void BeginCheck()
    {
        nextRead = 0;
        helpers = new Task[Workers.MaxDegreeOfParallelism - 1];
        for (int i = 0; i < helpers.Length; i++) helpers[i] = Task.Run(ReadRuns);
    }

    /// <summary>Reads the runs no worker has taken yet, waits for the others and gives the problems found, in the catalogue's order.</summary>
    public List<CatalogueProblem> EndCheck()
    {
        ReadRuns();
        Task.WaitAll(helpers);
        return CatalogueCheck.Collect(runs.Take(used).SelectMany(r => r.Readings));
    }

    // A curator publishes a few times a day, so publishing always runs cold: compiled optimised at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ReadRuns()
    {
        int r;
        while ((r = Interlocked.Increment(ref nextRead) - 1) < used) runs[r].Read();
    }

    /// <summary>The objects from one index to another, written in every language as a JSON array of their own.</summary>
    private sealed class Run
    {
        private readonly List<(ArrayBufferWriter<byte> Buffer, Utf8JsonWriter Writer)> outputs = [];

        public List<ObjectReading> Readings { get; } = [];

        /// <summary>The objects in one language, comma-separated, without the array's brackets.</summary>
        public ReadOnlyMemory<byte> Written(int language) => outputs[language].Buffer.WrittenMemory[1..^1];

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Write(StudioDocument document, int from, int to)
        {
            var languages = document.Languages;
            while (outputs.Count < languages.Count)
            {
                var buffer = new ArrayBufferWriter<byte>(64 * 1024);
                outputs.Add((buffer, new Utf8JsonWriter(buffer, StudioCatalogue.WriterOptions)));
            }
            for (int l = 0; l < languages.Count; l++)
            {
                var (buffer, writer) = outputs[l];
                buffer.ResetWrittenCount();
                buffer.Write("["u8);
                for (int i = from; i < to; i++)
                {
                    if (i > from) buffer.Write(","u8);
                    StudioCatalogue.WriteObject(writer, document.Objects[i], languages[l], languages[0]);
                }
                buffer.Write("]"u8);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Read()
        {
            Readings.Clear();
            CatalogueCheck.ReadObjects(outputs[0].Buffer.WrittenSpan, Readings);
        }
    }
}
