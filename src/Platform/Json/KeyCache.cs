using System.Text;

namespace Platform.Json;

/// <summary>
/// Hands out one string per distinct short key during one parse, so that the thousands of
/// repeated keys of a document ("id", "url", ...) cost one allocation each instead of one per use.
/// Collisions simply replace the slot.
/// </summary>
internal sealed class KeyCache
{
    private const int Slots = 256;
    private const int MaxCachedLength = 48;
    private readonly byte[]?[] raw = new byte[]?[Slots];
    private readonly string[] text = new string[Slots];

    public string Get(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length == 0) return "";
        if (utf8.Length > MaxCachedLength) return Encoding.UTF8.GetString(utf8);
        int slot = (int)((uint)(utf8.Length * 31 + utf8[0] * 7 + utf8[^1] * 13 + utf8[utf8.Length >> 1]) % Slots);
        var known = raw[slot];
        if (known != null && utf8.SequenceEqual(known)) return text[slot];
        var s = Encoding.UTF8.GetString(utf8);
        raw[slot] = utf8.ToArray();
        text[slot] = s;
        return s;
    }
}
