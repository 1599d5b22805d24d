/*
 * Puts the studio's pages together as strings. Page wraps a ready-made body in the head, the
 * header with its navigation and the main element, while Message, Field and Button return pieces
 * of markup that can stand in such a body. Titles, labels and values are taken as plain text and
 * encoded here exactly once; encoding them beforehand would show the escapes to the curator. The
 * methods keep no state between calls, so requests can use them side by side. Class names in the
 * markup are tied to the selectors in StyleSheet, so a change to one needs the other.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Unicode;
using System.Text;
using Guide.Ui;
using Platform.Rendering;

namespace ContentHost.Studio;

/// <summary>Builds the studio's pages as HTML text; every value from outside goes through <see cref="E"/>.</summary>
internal static class Html
{
    /// <summary>Encodes a text for HTML content and attribute values: a script in a text stays text.</summary>
    public static string E(string? text) => Encoder.Encode(text ?? "");

    // Letters of every script stay as they are; only what HTML would read as markup is escaped.
    private static readonly HtmlEncoder Encoder = HtmlEncoder.Create(UnicodeRanges.All);

    /// <summary>
    /// Takes the title as plain text but the body as finished markup, which is appended unencoded,
    /// so the caller must have encoded every text inside it. A null curator means nobody is signed
    /// in: the links to exhibits and versions and the sign-out button are then left out, while the
    /// language link stays.
    /// </summary>
    public static string Page(StudioTexts t, string title, string body, string? curator, string path)
    {
        // The switch has two sides only: an English page offers German, and a page in whatever
        // other language offers English.
        var other = t.Language == "en" ? "de" : "en";
        // Starts with room for the body plus about 4096 characters of frame, so the builder seldom
        // has to grow while the page is appended.
        var sb = new StringBuilder(4096 + body.Length);
        sb.Append("<!DOCTYPE html>\n<html lang=\"").Append(t.Language).Append("\"><head><meta charset=\"utf-8\">");
        sb.Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">");
        sb.Append("<title>").Append(E(title)).Append(" – ").Append(E(t[StudioTexts.Studio])).Append("</title>");
        sb.Append("<link rel=\"stylesheet\" href=\"/studio/style.css\"></head><body>");
        sb.Append("<a class=\"skip\" href=\"#main\">").Append(E(t[StudioTexts.SkipToContent])).Append("</a>");
        sb.Append("<header><a class=\"brand\" href=\"/studio\">").Append(E(t[StudioTexts.Studio])).Append("</a><nav>");
        if (curator != null)
        {
            sb.Append("<a href=\"/studio\">").Append(E(t[StudioTexts.Exhibits])).Append("</a>");
            sb.Append("<a href=\"/studio/versionen\">").Append(E(t[StudioTexts.Versions])).Append("</a>");
        }
        // The link leads back to the same page with the other language in "ui", joined by "&" when
        // the path already has a query: "/studio?x=1" becomes "/studio?x=1&ui=en". The whole
        // address is encoded after joining, so the "&" stands escaped in the attribute and the
        // browser turns it back.
        sb.Append("<a href=\"").Append(E(path + (path.Contains('?') ? "&" : "?") + "ui=" + other)).Append("\" lang=\"").Append(other).Append("\">")
            .Append(other == "en" ? "English" : "Deutsch").Append("</a>");
        // Signing out is a posted form rather than a link, so it can carry the anti-forgery field
        // that takes the marker's place. A page sent without that replacement would post the form
        // without the field.
        if (curator != null)
        {
            sb.Append("<form method=\"post\" action=\"/studio/abmelden\" class=\"inline\">").Append(TokenMarker)
                .Append("<button type=\"submit\" class=\"quiet\">").Append(E(t[StudioTexts.SignOut])).Append(" (").Append(E(curator)).Append(")</button></form>");
        }
        // The tabindex of -1 lets the skip link put the keyboard focus on the main element without
        // making it a stop in the tab order.
        sb.Append("</nav></header><main id=\"main\" tabindex=\"-1\"><h1>").Append(E(title)).Append("</h1>");
        sb.Append(body).Append("</main></body></html>");
        return sb.ToString();
    }

    /// <summary>Put into every form; replaced by the request's anti-forgery field as the page is sent.</summary>
    public const string TokenMarker = "<!--token-->";

    /// <summary>
    /// Gives an empty string for a null or empty text, so callers can append the result without
    /// asking first. The role decides how a screen reader speaks it: an alert interrupts, a status
    /// waits its turn.
    /// </summary>
    public static string Message(string? text, bool error) =>
        string.IsNullOrEmpty(text) ? "" : $"<p class=\"{(error ? "error" : "ok")}\" role=\"{(error ? "alert" : "status")}\">{E(text)}</p>";

    /// <summary>
    /// The id ties the parts together: the label points to it, and the hint gets the id plus
    /// "-hint", which the input names as its description. It must therefore be unique on the page.
    /// The name is the key under which the value is posted. The lang attribute marks the language
    /// of the value, which may differ from the page's, and "required" is enforced by the browser
    /// only.
    /// </summary>
    public static string Field(string id, string label, string name, string value, string? hint = null, bool multiline = false, string? lang = null, bool required = false)
    {
        var sb = new StringBuilder();
        sb.Append("<div class=\"field\"><label for=\"").Append(E(id)).Append("\">").Append(E(label)).Append("</label>");
        if (hint != null) sb.Append("<small id=\"").Append(E(id)).Append("-hint\">").Append(E(hint)).Append("</small>");
        var langAttr = lang != null ? $" lang=\"{E(lang)}\"" : "";
        var describe = hint != null ? $" aria-describedby=\"{E(id)}-hint\"" : "";
        var req = required ? " required" : "";
        // A textarea holds its value as content and an input holds it in a quoted attribute; the
        // same encoder serves both because it escapes quotes as well as angle brackets.
        if (multiline)
            sb.Append("<textarea id=\"").Append(E(id)).Append("\" name=\"").Append(E(name)).Append('"').Append(langAttr).Append(describe).Append(req).Append(" rows=\"5\">").Append(E(value)).Append("</textarea>");
        else
            sb.Append("<input id=\"").Append(E(id)).Append("\" name=\"").Append(E(name)).Append("\" value=\"").Append(E(value)).Append('"').Append(langAttr).Append(describe).Append(req).Append('>');
        sb.Append("</div>");
        return sb.ToString();
    }

    /// <summary>
    /// A browser posts the name and value of only the button that was pressed, so one form can hold
    /// many buttons and still send a single action, such as "elup:2:1" for ObjectForm.ApplyAction.
    /// A label replaces the visible text for screen readers. The class is written as given, so it
    /// has to be a fixed name from code.
    /// </summary>
    public static string Button(string text, string action, string? cls = null, string? label = null) =>
        $"<button type=\"submit\" name=\"action\" value=\"{E(action)}\"{(cls != null ? $" class=\"{cls}\"" : "")}{(label != null ? $" aria-label=\"{E(label)}\"" : "")}>{E(text)}</button>";

    /// <summary>
    /// Names each language in that language itself, so its speakers recognise it whatever the
    /// page's language. The match is exact, and an unlisted code comes back unchanged; the result
    /// is not yet encoded.
    /// </summary>
    public static string LanguageName(string code) => code switch
    {
        "de" => "Deutsch",
        "en" => "English",
        "fr" => "Français",
        "it" => "Italiano",
        "es" => "Español",
        "nl" => "Nederlands",
        _ => code,
    };

    /// <summary>The style sheet, in the guide's own colours.</summary>
    public static string StyleSheet()
    {
        // Turns a guide colour into CSS notation; alpha is dropped. Two hex digits per channel
        // keep the length fixed: red 10, green 0, blue 255 gives "#0a00ff", where unpadded digits
        // would give a different or invalid colour.
        static string C(Color c)
        {
            // The assignment converts to whole-number channels, which the "x2" format needs; it
            // would throw on fractions.
            Color32 b = c;
            return string.Create(CultureInfo.InvariantCulture, $"#{b.R:x2}{b.G:x2}{b.B:x2}");
        }
        // With two dollar signs only double braces insert values, so the single braces of CSS can
        // stand as they are. The guide's colours enter once, as variables on :root, and the rules
        // below refer to those. The skip link is moved off the screen instead of hidden, since a
        // hidden element could not take the keyboard focus that brings it into view. Quiet buttons
        // in a nested fieldset get the page's background because their usual colour equals that
        // fieldset's own.
        return $$"""
            :root { --bg: {{C(GuideUi.Background)}}; --surface: {{C(GuideUi.Surface)}}; --raised: {{C(GuideUi.SurfaceRaised)}};
              --accent: {{C(GuideUi.Accent)}}; --text: {{C(GuideUi.Text)}}; --muted: {{C(GuideUi.TextMuted)}}; }
            * { box-sizing: border-box; }
            body { margin: 0; background: var(--bg); color: var(--text); font: 16px/1.5 "DejaVu Sans", system-ui, sans-serif; }
            a { color: var(--accent); }
            .skip { position: absolute; left: -9999px; } .skip:focus { left: 8px; top: 8px; background: var(--accent); color: var(--bg); padding: 4px 8px; }
            header { display: flex; flex-wrap: wrap; gap: 8px 20px; align-items: center; justify-content: space-between; padding: 12px 20px; background: var(--surface); border-bottom: 3px solid var(--accent); }
            header nav { display: flex; flex-wrap: wrap; gap: 8px 16px; align-items: center; }
            .brand { font-weight: bold; font-size: 1.2em; color: var(--text); text-decoration: none; }
            main { max-width: 960px; margin: 0 auto; padding: 16px 20px 48px; }
            h1 { font-size: 1.6em; margin: 8px 0 16px; } h2 { font-size: 1.25em; margin: 24px 0 8px; } h3 { font-size: 1.05em; margin: 12px 0 6px; }
            section, fieldset { background: var(--surface); border: 1px solid var(--raised); border-radius: 10px; padding: 12px 16px; margin: 12px 0; }
            fieldset fieldset { background: var(--raised); }
            legend { font-weight: bold; padding: 0 6px; }
            .field { display: flex; flex-direction: column; gap: 2px; margin: 8px 0; }
            label { font-weight: bold; } small { color: var(--muted); }
            input, textarea, select { font: inherit; color: var(--text); background: var(--bg); border: 1px solid var(--muted); border-radius: 6px; padding: 6px 8px; width: 100%; }
            input[type=file] { padding: 4px; }
            button { font: inherit; cursor: pointer; background: var(--accent); color: var(--bg); border: 0; border-radius: 6px; padding: 6px 14px; font-weight: bold; }
            button.quiet { background: var(--raised); color: var(--text); font-weight: normal; }
            button.danger { background: #8a2f2f; color: var(--text); }
            fieldset fieldset button.quiet { background: var(--bg); }
            :focus-visible { outline: 3px solid var(--accent); outline-offset: 2px; }
            main:focus { outline: none; }
            .row { display: flex; flex-wrap: wrap; gap: 8px; align-items: center; margin: 8px 0; }
            .inline { display: inline; margin: 0; }
            .error { background: #5a1f1f; border-left: 4px solid #e06060; padding: 8px 12px; border-radius: 6px; }
            .ok { background: #1f4a2c; border-left: 4px solid #60c080; padding: 8px 12px; border-radius: 6px; }
            ul.problems li { margin: 4px 0; }
            ul.list { list-style: none; padding: 0; margin: 0; }
            ul.list li { display: flex; gap: 12px; align-items: center; padding: 8px; border-bottom: 1px solid var(--raised); }
            ul.list img, .thumb { width: 64px; height: 48px; object-fit: cover; border-radius: 4px; background: var(--bg); }
            .noimg { display: inline-block; width: 64px; height: 48px; border-radius: 4px; background: var(--bg); }
            .pages { display: grid; grid-template-columns: repeat(auto-fill, minmax(220px, 1fr)); gap: 12px; }
            .page { background: var(--bg); border-radius: 8px; padding: 8px; }
            .page img { width: 100%; height: 120px; object-fit: contain; }
            .signin { max-width: 420px; }
            .preview { width: 100%; max-width: 450px; background: var(--surface); border-radius: 12px; padding: 12px; border: 1px solid var(--raised); }
            .preview h2 { margin-top: 0; } .preview p { white-space: pre-wrap; }
            .slider { display: flex; overflow-x: auto; scroll-snap-type: x mandatory; gap: 0; background: var(--bg); border-radius: 8px; }
            .slider figure { flex: 0 0 100%; margin: 0; scroll-snap-align: start; display: flex; flex-direction: column; }
            .slider img { width: 100%; flex: 1; object-fit: contain; min-height: 0; }
            .slider figcaption { text-align: center; color: var(--muted); padding: 2px 4px; }
            .slider.high { height: 400px; } .slider.low { height: 200px; }
            .media { color: var(--muted); }
            @media (max-width: 600px) { main { padding: 12px; } section, fieldset { padding: 10px; } header { padding: 10px 12px; } }
            """;
    }
}
