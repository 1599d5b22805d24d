namespace Guide.Transfer;

/// <summary>
/// The tool that makes the shipped "data" file: encrypts the text read on standard input the way
/// the encrypted asset store reads it back. One line break at the end of the input (as echo adds)
/// is not part of the text.
/// </summary>
public static class EncryptAssetTool
{
    public const string Usage = "Usage: ExhibitionGuide encrypt-asset --password P --out FILE  (the text comes on standard input)";

    public static int Run(string[] args, TextReader input)
    {
        string? password = null, output = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--password" && i + 1 < args.Length) password = args[++i];
            else if (args[i] == "--out" && i + 1 < args.Length) output = args[++i];
            else { Console.Error.WriteLine($"Unknown argument '{args[i]}'.\n{Usage}"); return 2; }
        }
        if (password == null || output == null) { Console.Error.WriteLine(Usage); return 2; }

        var text = input.ReadToEnd();
        if (text.EndsWith("\r\n", StringComparison.Ordinal)) text = text[..^2];
        else if (text.EndsWith('\n')) text = text[..^1];
        if (text.Length == 0) { Console.Error.WriteLine("There is no text on standard input to encrypt."); return 1; }

        var (key, iv) = EncryptionController.DeriveKeyAndIV(password);
        var cipher = EncryptionController.EncryptStringToBytes(text, key, iv);
        var dir = Path.GetDirectoryName(Path.GetFullPath(output));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        AtomicFile.WriteAllBytes(output, cipher);
        Console.WriteLine(cipher.Length + " Bytes saved to " + output);
        return 0;
    }
}
