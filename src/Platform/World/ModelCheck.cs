namespace Platform.World;

/// <summary>
/// Whether a binary glTF can become an exhibit model, judged before it is stored or served.
/// Needs no runtime, so a tool may call it as well as the guide.
/// </summary>
public static class ModelCheck
{
    /// <summary>Why the bytes are no model the loader reads (with the file's name in the reason); null when they are one.</summary>
    public static string? GlbRefusal(byte[] data, string name)
    {
        if (data.Length < 12 || !data.AsSpan(0, 4).SequenceEqual("glTF"u8)) return $"{name} is not a binary glTF (.glb) file";
        try
        {
            ModelTemplates.ParseGlb(data, name);
            return null;
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
    }
}
