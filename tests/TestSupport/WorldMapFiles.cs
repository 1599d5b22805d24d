using System.Security.Cryptography;

namespace TestSupport;

/// <summary>World-map files changed on purpose.</summary>
public static class WorldMapFiles
{
    /// <summary>A copy of the file changed by <paramref name="change"/>, its SHA-256 trailer computed anew so that only the change is wrong.</summary>
    public static byte[] Resealed(byte[] bytes, Action<byte[]> change)
    {
        var copy = (byte[])bytes.Clone();
        change(copy);
        SHA256.HashData(copy.AsSpan(0, copy.Length - 32), copy.AsSpan(copy.Length - 32));
        return copy;
    }
}
