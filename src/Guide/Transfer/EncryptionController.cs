/*
 * Derives a key and IV from a password and uses them to encrypt and decrypt text, which gives the
 * catalogue request its API password. GetDecryptedPassword passes through LoadData, DeriveKeyAndIV
 * and DecryptStringFromBytes; EncryptAndSaveFile takes the opposite way through
 * EncryptStringToBytes and SaveData. The static cipher methods throw on missing input, while the
 * instance methods around them log errors and carry on. The static ones need no instance, so the
 * command-line tool can call them directly.
 */
using System.Security.Cryptography;
using System.Text;

namespace Guide.Transfer;

/// <summary>
/// Turns the shipped encrypted "data" asset back into the catalogue API password. The file is
/// bare AES-256-CBC ciphertext (PKCS #7); key and IV both come from the password by SHA-256.
/// </summary>
public class EncryptionController : Behaviour
{
    private static readonly RuntimeLocal<EncryptionController?> runInstance = new();
    public static EncryptionController? instance { get => runInstance.Value; set => runInstance.Value = value; }

    public string encryptionPassword = "wuq";

    /// <summary>
    /// The two prefixes make key and IV differ for the same password. Changing either one makes
    /// existing encrypted files unreadable.
    /// </summary>
    private const string KeyPrefix = "BRONIDE";
    private const string IvPrefix = "GORMEL";

    protected override void Awake() => instance = this;

    /// <summary>
    /// Reads and decrypts the file on each call. The result is an empty string when that fails.
    /// </summary>
    public string GetDecryptedPassword() => DecryptFileToString(Storage.AssetsPath + "/data", encryptionPassword);

    public static (byte[] Key, byte[] IV) DeriveKeyAndIV(string password)
    {
        // Encoding.Unicode is UTF-16, so the seven-letter prefix and a three-letter password make
        // 20 bytes to hash. The 32-byte digest is the AES-256 key.
        var key = SHA256.HashData(Encoding.Unicode.GetBytes(KeyPrefix + password));
        // An AES block has 16 bytes and so must the IV; only the first half of the digest is used.
        var iv = SHA256.HashData(Encoding.Unicode.GetBytes(IvPrefix + password))[..16];
        return (key, iv);
    }

    /// <summary>
    /// A missing file gives an empty string here. Ciphertext that does not fit the password usually
    /// fails on its padding, and that exception ends in the catch below with the same result.
    /// </summary>
    public string DecryptFileToString(string filePath, string password)
    {
        try
        {
            var bytes = LoadData(filePath);
            if (bytes == null) return "";
            var (key, iv) = DeriveKeyAndIV(password);
            return DecryptStringFromBytes(bytes, key, iv);
        }
        catch (Exception ex)
        {
            Log.Info("Error: " + ex.Message);
            return "";
        }
    }

    /// <summary>
    /// Empty data makes EncryptStringToBytes throw; the catch logs it and no file is written.
    /// </summary>
    public void EncryptAndSaveFile(string data, string savePath, string password)
    {
        try
        {
            var (key, iv) = DeriveKeyAndIV(password);
            var cipher = EncryptStringToBytes(data, key, iv);
            SaveData(cipher, savePath);
            Log.Info(cipher.Length + " Bytes saved to " + savePath);
        }
        catch (Exception ex)
        {
            Log.Info("Error: " + ex.Message);
        }
    }

    public void SaveData(byte[]? bytes, string path)
    {
        // Returns before the write, so a file already at the path is not replaced by an empty one.
        if (bytes == null || bytes.Length == 0)
        {
            Log.Info("SaveData, bytes array ist null or empty");
            return;
        }
        try
        {
            File.WriteAllBytes(path, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Info("Error: " + ex.Message);
        }
    }

    /// <summary>
    /// Null stands for both a missing and an unreadable file; only the second is logged.
    /// </summary>
    public byte[]? LoadData(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Info("Error: " + ex.Message);
            return null;
        }
    }

    public static byte[] EncryptStringToBytes(string? plainText, byte[]? Key, byte[]? IV)
    {
        if (string.IsNullOrEmpty(plainText)) throw new ArgumentNullException(nameof(plainText));
        if (Key == null || Key.Length == 0) throw new ArgumentNullException(nameof(Key));
        if (IV == null || IV.Length == 0) throw new ArgumentNullException(nameof(IV));
        using var aes = Aes.Create();
        aes.Key = Key;
        // PKCS #7 always adds padding, so 5 bytes of text become 16 and 16 become 32. The text is
        // encoded as UTF-8 without a byte-order mark.
        return aes.EncryptCbc(new UTF8Encoding(false).GetBytes(plainText), IV, PaddingMode.PKCS7);
    }

    public static string DecryptStringFromBytes(byte[]? cipherText, byte[]? Key, byte[]? IV)
    {
        if (cipherText == null || cipherText.Length == 0) throw new ArgumentNullException(nameof(cipherText));
        if (Key == null || Key.Length == 0) throw new ArgumentNullException(nameof(Key));
        if (IV == null || IV.Length == 0) throw new ArgumentNullException(nameof(IV));
        using var aes = Aes.Create();
        aes.Key = Key;
        // Throws a CryptographicException when the length is not a multiple of 16 or the padding
        // does not check out; DecryptFileToString catches it.
        var plain = aes.DecryptCbc(cipherText, IV, PaddingMode.PKCS7);
        // A byte-order mark at the start selects its encoding and is dropped; otherwise UTF-8.
        using var reader = new StreamReader(new MemoryStream(plain), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
