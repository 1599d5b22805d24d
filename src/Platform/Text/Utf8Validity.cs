using System.Runtime.InteropServices;

namespace Platform.Text;

/// <summary>
/// Whether bytes are valid UTF-8, remembering the last large buffer found valid: a received document
/// is checked once although its parse, its log lines and its cache each ask. Asked only of buffers
/// that nobody changes any more (a kept answer, a logged text).
/// </summary>
internal static class Utf8Validity
{
    private const int Remembered = 1 << 20;
    private static readonly object gate = new();
    private static WeakReference<byte[]>? lastArray;
    private static int lastStart, lastLength;

    public static bool IsValid(ReadOnlyMemory<byte> text)
    {
        if (text.Length < Remembered || !MemoryMarshal.TryGetArray(text, out var segment)) return System.Text.Unicode.Utf8.IsValid(text.Span);
        lock (gate)
        {
            if (lastArray != null && lastArray.TryGetTarget(out var known) && ReferenceEquals(known, segment.Array)
                && segment.Offset >= lastStart && segment.Offset + segment.Count <= lastStart + lastLength
                && StartsCharacter(known, segment.Offset) && (segment.Offset + segment.Count == known.Length || StartsCharacter(known, segment.Offset + segment.Count)))
                return true;
        }
        if (!System.Text.Unicode.Utf8.IsValid(text.Span)) return false;
        lock (gate)
        {
            lastArray = new WeakReference<byte[]>(segment.Array!);
            lastStart = segment.Offset;
            lastLength = segment.Count;
        }
        return true;
    }

    /// <summary>Whether the byte at i begins a character: a piece of valid UTF-8 cut there stays valid.</summary>
    private static bool StartsCharacter(byte[] bytes, int i) => (bytes[i] & 0xC0) != 0x80;
}
