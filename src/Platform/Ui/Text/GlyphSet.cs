namespace Platform.Ui.Text;

/// <summary>
/// The characters the guide can draw: Latin-1 and the typographic marks and symbols its German
/// texts use. Anything else is drawn as the replacement character.
/// </summary>
internal static class GlyphSet
{
    public const int Replacement = 0xFFFD;
    public const int FallbackReplacement = '?';
    public const int SoftHyphen = 0x00AD;

    private const string Extras = "€„“”‚‘’–—…•✓✕←→↑↓";

    public static readonly IReadOnlyList<int> CodePoints = Build();

    private static readonly HashSet<int> members = new(CodePoints);

    public static bool Contains(int codePoint) => members.Contains(codePoint);

    private static List<int> Build()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        foreach (var rune in Extras.EnumerateRunes()) list.Add(rune.Value);
        list.Add(Replacement);
        return list;
    }
}
