using System.Globalization;
using System.Text;

namespace Platform.Ui.Labels;

/// <summary>A piece of text in one style. Size and colour are null where the label's own apply.</summary>
public sealed record TextSpan(string Text, bool Bold, bool Italic, float? Size, Color? Color, string? Link);

/// <summary>
/// Splits rich text into styled spans. Known tags: &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; (N, Npx, N%, +N,
/// -N or Nem), &lt;color=#RGB[A]|#RRGGBB[AA]|name&gt;, &lt;link="id"&gt; and &lt;br&gt;, each closed by its
/// end tag; values may be quoted. Anything else that looks like a tag — unknown names, bad values,
/// a "&lt;" without "&gt;" — is shown as it is written. An end tag with nothing open is dropped.
/// A text uses at most <see cref="MaxDistinctSizes"/> sizes: each size needs glyphs of its own, so
/// a tag naming yet another size takes the nearest size the text already uses.
/// </summary>
public static class RichText
{
    /// <summary>The most different sizes of one text's tags.</summary>
    public const int MaxDistinctSizes = 6;

    public static IReadOnlyList<TextSpan> Parse(string text, float baseSize)
    {
        var used = new List<float>();
        var spans = new List<TextSpan>();
        var current = new StringBuilder();
        int bold = 0, italic = 0;
        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        var links = new Stack<string>();

        void Flush()
        {
            if (current.Length == 0) return;
            spans.Add(new TextSpan(current.ToString(), bold > 0, italic > 0,
                sizes.Count > 0 ? sizes.Peek() : null, colors.Count > 0 ? colors.Peek() : null, links.Count > 0 ? links.Peek() : null));
            current.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch != '<') { current.Append(ch); i++; continue; }
            int close = text.IndexOf('>', i + 1);
            int nextOpen = text.IndexOf('<', i + 1);
            if (close < 0 || (nextOpen >= 0 && nextOpen < close)) { current.Append(ch); i++; continue; }
            var tag = text.Substring(i + 1, close - i - 1);
            if (!TryApply(tag, baseSize, sizes.Count > 0 ? sizes.Peek() : baseSize, out var action))
            {
                current.Append(ch);
                i++;
                continue;
            }
            if (action.Kind != TagKind.LineBreak) Flush();
            switch (action.Kind)
            {
                case TagKind.Bold: if (action.Closing) { if (bold > 0) bold--; } else bold++; break;
                case TagKind.Italic: if (action.Closing) { if (italic > 0) italic--; } else italic++; break;
                case TagKind.Size: if (action.Closing) { if (sizes.Count > 0) sizes.Pop(); } else sizes.Push(Bounded(used, action.Size)); break;
                case TagKind.Color: if (action.Closing) { if (colors.Count > 0) colors.Pop(); } else colors.Push(action.Color); break;
                case TagKind.Link: if (action.Closing) { if (links.Count > 0) links.Pop(); } else links.Push(action.Link); break;
                case TagKind.LineBreak: current.Append('\n'); break;
            }
            i = close + 1;
        }
        Flush();
        return spans;
    }

    /// <summary>The size itself while fewer than the most sizes are in use, else the nearest one in use.</summary>
    private static float Bounded(List<float> used, float size)
    {
        if (used.Contains(size)) return size;
        if (used.Count < MaxDistinctSizes)
        {
            used.Add(size);
            return size;
        }
        return used.MinBy(u => Math.Abs(u - size));
    }

    /// <summary>The text without its tags, as it is shown.</summary>
    public static string StripTags(string text) => string.Concat(Parse(text, 10).Select(s => s.Text));

    private enum TagKind { Bold, Italic, Size, Color, Link, LineBreak }

    /// <summary>
    /// Size, Color and Link carry a value just for an opening tag of the matching kind; otherwise
    /// they are fillers.
    /// </summary>
    private readonly record struct TagAction(TagKind Kind, bool Closing, float Size, Color Color, string Link);

    /// <summary>
    /// Read the action only when this returns true: on failure it is usually the default value,
    /// which would look like an opening bold tag.
    /// </summary>
    private static bool TryApply(string tag, float baseSize, float currentSize, out TagAction action)
    {
        action = default;
        if (tag.Length == 0) return false;
        bool closing = tag[0] == '/';
        var body = closing ? tag[1..] : tag;
        string name = body, value = "";
        int eq = body.IndexOf('=');
        if (eq >= 0) { name = body[..eq]; value = Unquote(body[(eq + 1)..].Trim()); }
        // Whitespace in the name rules out ordinary prose such as "a < b > c", whose candidate tag
        // is " b ". Spaces after the '=' are harmless because the value is trimmed.
        if (name.Length == 0 || name.Any(char.IsWhiteSpace)) return false;
        name = name.ToLowerInvariant();
        if (closing && eq >= 0) return false;
        switch (name)
        {
            case "b":
            case "i":
                if (eq >= 0) return false;
                action = new TagAction(name == "b" ? TagKind.Bold : TagKind.Italic, closing, 0, default, "");
                return true;
            case "br":
                if (closing || eq >= 0) return false;
                action = new TagAction(TagKind.LineBreak, false, 0, default, "");
                return true;
            case "size":
                if (closing) { action = new TagAction(TagKind.Size, true, 0, default, ""); return true; }
                if (!TryParseSize(value, baseSize, currentSize, out var size)) return false;
                action = new TagAction(TagKind.Size, false, size, default, "");
                return true;
            case "color":
            case "colour":
                if (closing) { action = new TagAction(TagKind.Color, true, 0, default, ""); return true; }
                if (!Colors.TryParse(value, out var color)) return false;
                action = new TagAction(TagKind.Color, false, 0, color, "");
                return true;
            case "link":
                action = new TagAction(TagKind.Link, closing, 0, default, value);
                return true;
            default:
                return false;
        }
    }

    private static string Unquote(string v)
        => v.Length >= 2 && (v[0] == '"' && v[^1] == '"' || v[0] == '\'' && v[^1] == '\'') ? v[1..^1] : v;

    private static bool TryParseSize(string value, float baseSize, float currentSize, out float size)
    {
        size = 0;
        if (value.Length == 0) return false;
        var v = value.Trim().ToLowerInvariant();
        float factor = 1;
        bool relative = v[0] is '+' or '-';
        bool percent = false, em = false;
        if (v.EndsWith("px", StringComparison.Ordinal)) v = v[..^2];
        else if (v.EndsWith('%')) { v = v[..^1]; percent = true; }
        else if (v.EndsWith("em", StringComparison.Ordinal)) { v = v[..^2]; em = true; }
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || float.IsNaN(n) || float.IsInfinity(n)) return false;
        if (percent) size = baseSize * n / 100f * factor;
        else if (em) size = baseSize * n;
        else if (relative) size = currentSize + n;
        else size = n;
        return size > 0 && size < 10000;
    }
}
