using System.Text.Json;
using Microsoft.AspNetCore.Identity;
using Platform.Storage;

namespace ContentHost.Studio;

/// <summary>
/// The curators who may sign in to the studio, kept in the state folder with salted, slow hashes
/// of their passwords. Apart from the catalogue's API password and the administrator's.
/// </summary>
public sealed class CuratorAccounts
{
    public const string FileName = "curators.json";
    public const int MinPasswordLength = 8;
    public const int MaxNameLength = 64;

    private static readonly PasswordHasher<string> Hasher = new();
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };
    private readonly string path;
    private readonly object gate = new();

    public CuratorAccounts(string stateDirectory) => path = Path.Combine(stateDirectory, StudioStore.Folder, FileName);

    /// <summary>Adds the curator or gives a new password; the reason when name or password is not acceptable.</summary>
    public string? Set(string name, string password)
    {
        if (name.Length == 0 || name.Length > MaxNameLength || name.Any(char.IsControl) || name.Trim() != name)
            return $"A curator's name has 1 to {MaxNameLength} characters, no control characters and no blanks at either end";
        if (password.Length < MinPasswordLength)
            return $"A curator's password has at least {MinPasswordLength} characters";
        lock (gate)
        {
            var all = Load();
            all[name] = Hasher.HashPassword(name, password);
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(all, Json));
        }
        return null;
    }

    /// <summary>Whether name and password belong to a curator; an unknown name costs the same hashing as a known one.</summary>
    public bool Verify(string name, string password)
    {
        Dictionary<string, string> all;
        lock (gate) all = Load();
        if (!all.TryGetValue(name, out var hash))
        {
            Hasher.VerifyHashedPassword(name, UnknownNameHash, password);
            return false;
        }
        return Hasher.VerifyHashedPassword(name, hash, password) != PasswordVerificationResult.Failed;
    }

    private static readonly string UnknownNameHash = Hasher.HashPassword("", Guid.NewGuid().ToString());

    private Dictionary<string, string> Load()
    {
        if (!File.Exists(path)) return new(StringComparer.Ordinal);
        return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(path)) ?? new(StringComparer.Ordinal);
    }
}
