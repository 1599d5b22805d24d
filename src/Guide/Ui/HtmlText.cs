/*
 * Turns HTML into plain text in one forward scan followed by a clean-up. Readable copies the text
 * between tags, uses TagName to decide whether a tag starts a dropped block or a line break, then
 * decodes entities and hands the result to Tidy. Tags are stripped before entities are decoded, so
 * an escaped "&lt;b&gt;" survives as visible text. All state is local to a call.
 */
using System.Net;
using System.Text;

namespace Guide.Ui;

/// <summary>
/// The readable text of an HTML page: tags removed, script, style and similar blocks dropped
/// with their content, block elements turned into line breaks, entities decoded. The result is
/// meant for a label with rich text switched off, where a decoded "<" is just a character.
/// </summary>
public static class HtmlText
{
    private static readonly HashSet<string> Dropped = new(StringComparer.OrdinalIgnoreCase)
        { "script", "style", "head", "noscript", "template", "svg", "iframe" };
    private static readonly HashSet<string> Breaking = new(StringComparer.OrdinalIgnoreCase)
        { "p", "br", "div", "li", "h1", "h2", "h3", "h4", "h5", "h6", "tr", "section", "article", "header", "footer", "ul", "ol", "table", "title", "blockquote" };

    public static string Readable(string html, int maxLength = 200_000)
    {
        var text = new StringBuilder();
        int i = 0;
        // Name of the dropped element being skipped, or null while text is kept; only a closing
        // tag of that name ends the skip.
        string? skipUntil = null;
        while (i < html.Length)
        {
            if (html[i] != '<')
            {
                int next = html.IndexOf('<', i);
                if (next < 0) next = html.Length;
                if (skipUntil == null) text.Append(html, i, next - i);
                i = next;
                continue;
            }
            if (string.CompareOrdinal(html, i, "<!--", 0, 4) == 0)
            {
                int endComment = html.IndexOf("-->", i + 4, StringComparison.Ordinal);
                i = endComment < 0 ? html.Length : endComment + 3;
                continue;
            }
            int end = html.IndexOf('>', i + 1);
            // A "<" with no ">" after it ends the scan, and the rest is left out.
            if (end < 0) break;
            var (name, closing) = TagName(html, i + 1, end);
            i = end + 1;
            if (skipUntil != null)
            {
                if (closing && string.Equals(name, skipUntil, StringComparison.OrdinalIgnoreCase)) skipUntil = null;
                continue;
            }
            // A self-closed tag such as <svg/> has no closing tag to wait for, so it must not
            // start a skip.
            if (!closing && Dropped.Contains(name) && html[end - 1] != '/') skipUntil = name;
            else if (Breaking.Contains(name)) text.Append('\n');
            // Stops early on huge pages; twice the limit leaves room for what decoding and blank
            // removal shrink.
            if (text.Length > maxLength * 2) break;
        }
        var decoded = WebUtility.HtmlDecode(text.ToString());
        return Tidy(decoded, maxLength);
    }

    /// <summary>
    /// For "&lt;/p&gt;" gives ("p", true), for "&lt;br/&gt;" ("br", false); "&lt;!DOCTYPE" gives an
    /// empty name, which is in neither set.
    /// </summary>
    private static (string name, bool closing) TagName(string html, int from, int end)
    {
        int i = from;
        bool closing = i < end && html[i] == '/';
        if (closing) i++;
        int start = i;
        while (i < end && (char.IsLetterOrDigit(html[i]) || html[i] == '-')) i++;
        return (html[start..i], closing);
    }

    /// <summary>Runs of blanks become one blank, at most one empty line between paragraphs.</summary>
    private static string Tidy(string text, int maxLength)
    {
        var lines = text.Replace("\r", "").Split('\n')
            .Select(l => string.Join(' ', l.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)));
        var result = new StringBuilder();
        // Starting as true swallows leading empty lines. "A\n\n\nB" becomes "A\n\nB": the first
        // empty line is kept, the second skipped.
        bool blank = true;
        foreach (var line in lines)
        {
            if (line.Length == 0)
            {
                if (!blank) result.Append('\n');
                blank = true;
                continue;
            }
            result.Append(line).Append('\n');
            blank = false;
            if (result.Length >= maxLength) break;
        }
        var s = result.ToString().Trim();
        return s.Length > maxLength ? s[..maxLength] : s;
    }
}
