using System.Text;
using Guide.Transfer;

namespace Guide.Tests.Transfer;

public class EncryptionTests
{
    private static string Hex(byte[] b) => Convert.ToHexString(b);

    [Theory]
    [InlineData("a", 16)]
    [InlineData("fünfzehn Bytes", 16)] // 15 bytes in UTF-8
    [InlineData("sechzehn Zeichen", 32)]
    [InlineData("Passwort mit Umlauten: äöü ß – €", 48)]
    public void Round_trip_and_ciphertext_length(string text, int cipherLength)
    {
        using var w = new GuideWorld();
        var e = w.Add<EncryptionController>();
        var file = Path.Combine(w.Root, "secret");
        e.EncryptAndSaveFile(text, file, "pw");
        Assert.Equal(cipherLength, new FileInfo(file).Length);
        Assert.Equal(text, e.DecryptFileToString(file, "pw"));
        Assert.True(w.LogSink.Contains(cipherLength + " Bytes saved to " + file));
    }

    [Fact]
    public void Bad_files_and_passwords_give_the_empty_text_and_one_error_line()
    {
        using var w = new GuideWorld();
        var e = w.Add<EncryptionController>();
        var good = Path.Combine(w.Root, "good");
        e.EncryptAndSaveFile("zav-demo-2026 with more than one block", good, "right");
        var bytes = File.ReadAllBytes(good);

        var cases = new Dictionary<string, byte[]>
        {
            ["empty"] = Array.Empty<byte>(),
            ["truncated"] = bytes[..^5],
            ["one block short"] = bytes[..16],
        };
        foreach (var (name, content) in cases)
        {
            var file = Path.Combine(w.Root, name);
            File.WriteAllBytes(file, content);
            w.LogSink.Clear();
            Assert.Equal("", e.DecryptFileToString(file, "right"));
            Assert.Equal(1, w.LogSink.Count("Error: "));
        }

        w.LogSink.Clear();
        var wrong = e.DecryptFileToString(good, "wrong");
        // Almost always a padding error; if the padding happens to check out, the text is garbage.
        Assert.NotEqual("zav-demo-2026 with more than one block", wrong);
        Assert.True(wrong == "" ? w.LogSink.Count("Error: ") == 1 : w.LogSink.Count("Error: ") == 0);

        w.LogSink.Clear();
        Assert.Equal("", e.DecryptFileToString(Path.Combine(w.Root, "missing"), "right"));
        Assert.Empty(w.LogSink.Lines);
    }

    [Fact]
    public void Encrypting_the_empty_text_writes_nothing()
    {
        using var w = new GuideWorld();
        var e = w.Add<EncryptionController>();
        var file = Path.Combine(w.Root, "none");
        e.EncryptAndSaveFile("", file, "pw");
        Assert.False(File.Exists(file));
        Assert.Equal(1, w.LogSink.Count("Error: "));
        e.SaveData(Array.Empty<byte>(), file);
        Assert.True(w.LogSink.Contains("SaveData, bytes array ist null or empty"));
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void A_byte_order_mark_in_the_plaintext_selects_its_encoding()
    {
        var (key, iv) = EncryptionController.DeriveKeyAndIV("pw");
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = key;
        var utf16 = Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes("Größe")).ToArray();
        var cipher = aes.EncryptCbc(utf16, iv, System.Security.Cryptography.PaddingMode.PKCS7);
        Assert.Equal("Größe", EncryptionController.DecryptStringFromBytes(cipher, key, iv));
    }

    [Fact]
    public void The_tool_output_decrypts_with_openssl_and_openssl_output_decrypts_in_the_guide()
    {
        using var w = new GuideWorld();
        var file = Path.Combine(w.Root, "assets", "data");
        var run = GuideProcess.Run(new[] { "encrypt-asset", "--password", "wuq", "--out", file }, stdin: "zav-demo-2026\n");
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Equal(16, new FileInfo(file).Length);

        // Key and IV derived here by hand, independently of the controller.
        var key = System.Security.Cryptography.SHA256.HashData(Encoding.Unicode.GetBytes("BRONIDEwuq"));
        var iv = System.Security.Cryptography.SHA256.HashData(Encoding.Unicode.GetBytes("GORMELwuq"))[..16];
        var dec = GuideProcess.RunTool("openssl", new[] { "enc", "-d", "-aes-256-cbc", "-K", Hex(key), "-iv", Hex(iv), "-in", file });
        Assert.True(dec.ExitCode == 0, dec.Stderr);
        Assert.Equal("zav-demo-2026", Encoding.UTF8.GetString(dec.Stdout));

        var made = Path.Combine(w.Root, "by-openssl");
        var enc = GuideProcess.RunTool("openssl", new[] { "enc", "-aes-256-cbc", "-K", Hex(key), "-iv", Hex(iv), "-out", made }, Encoding.UTF8.GetBytes("Kennwort äöü"));
        Assert.True(enc.ExitCode == 0, enc.Stderr);
        var e = w.Add<EncryptionController>();
        Assert.Equal("Kennwort äöü", e.DecryptFileToString(made, "wuq"));
        // The shipped-file path: the assets folder's "data" under the configured password.
        Assert.Equal("zav-demo-2026", e.GetDecryptedPassword());
    }

    [Fact]
    public void The_tool_refuses_missing_arguments_and_empty_input()
    {
        Assert.Equal(2, GuideProcess.Run(new[] { "encrypt-asset", "--password", "x" }).ExitCode);
        var dir = Directory.CreateTempSubdirectory().FullName;
        var r = GuideProcess.Run(new[] { "encrypt-asset", "--password", "x", "--out", Path.Combine(dir, "d") }, stdin: "");
        Assert.Equal(1, r.ExitCode);
        Assert.False(File.Exists(Path.Combine(dir, "d")));
    }
}

public class ShippedAssetTests
{
    [Fact]
    public void The_shipped_data_file_holds_the_demo_hosts_api_password_under_the_shipped_encryption_password()
    {
        using var w = new GuideWorld();
        File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "data"), Path.Combine(w.AssetsPath, "data"));
        var e = w.Add<EncryptionController>();
        Assert.Equal("wuq", e.encryptionPassword);
        Assert.Equal(ContentHost.ContentHostOptions.DemoApiPassword, e.GetDecryptedPassword());
    }
}
