/*
 * Turns a posted editor form back into changes to one StudioObject, which the methods alter in
 * place and leave to the caller to save. Fields and actions name points, elements and images by
 * zero-based position, valid only for the object as it stood when the page was built. Texts and
 * uploads must therefore be applied before ApplyAction, which can shift positions; otherwise they
 * would land in the wrong part. Names or positions that match nothing are passed over without an
 * error.
 */
using System.Globalization;

namespace ContentHost.Studio;

/// <summary>
/// The editor's form of one object: field names by position ("p2.e1.text.en"), the texts put
/// back into the object, uploads added where their field stands, and the one action of the
/// button that sent the form (add, move, remove).
/// </summary>
internal static class ObjectForm
{
    /// <summary>
    /// These names are the contract between the page that writes the fields and the methods that
    /// read them. ApplyUpload takes file names apart at the dots, so a change to PointFile or
    /// ElementUpload must be made there too.
    /// </summary>
    public static string TitleField(string lang) => "title." + lang;
    public static string PointTitle(int p, string lang) => $"p{p}.title.{lang}";
    public static string PointUrl(int p) => $"p{p}.url";
    public static string PointFile(int p) => $"p{p}.file";
    public static string ElementText(int p, int e, string lang) => $"p{p}.e{e}.text.{lang}";
    public static string ElementUpload(int p, int e) => $"p{p}.e{e}.upload";
    public static string Caption(int p, int e, int i, string lang) => $"p{p}.e{e}.i{i}.caption.{lang}";

    /// <summary>Copies the form's texts into the object; true when one is longer than allowed (the object is then left partly filled, not saved).</summary>
    public static bool ApplyTexts(StudioObject o, IFormCollection form, IReadOnlyList<string> languages, int maxLength)
    {
        // An overlong text only sets this flag and the copying goes on, so the caller must check
        // the result before saving.
        bool tooLong = false;
        void Set(Texts texts, string field, string lang)
        {
            // A field missing from the form leaves its text alone, whereas one sent empty clears
            // it.
            if (!form.TryGetValue(field, out var value)) return;
            // Browsers post line breaks as two characters; reducing them to one first means that
            // "a\r\nb" counts as 3 towards the limit, not 4.
            var text = value.ToString().Replace("\r\n", "\n", StringComparison.Ordinal);
            tooLong |= text.Length > maxLength;
            texts[lang] = text;
        }
        foreach (var lang in languages)
        {
            Set(o.Title, TitleField(lang), lang);
            for (int p = 0; p < o.Points.Count; p++)
            {
                var point = o.Points[p];
                Set(point.Title, PointTitle(p, lang), lang);
                for (int e = 0; e < point.Elements.Count; e++)
                {
                    var element = point.Elements[e];
                    Set(element.Text, ElementText(p, e, lang), lang);
                    for (int i = 0; i < element.Images.Count; i++) Set(element.Images[i].Caption, Caption(p, e, i, lang), lang);
                }
            }
        }
        // Addresses have no language, so they are read once per point, outside the language loop.
        for (int p = 0; p < o.Points.Count; p++)
        {
            if (!form.TryGetValue(PointUrl(p), out var url)) continue;
            var text = url.ToString().Trim();
            tooLong |= text.Length > maxLength;
            // The size belongs to the file at the old address, so a new address clears it; an
            // unchanged one keeps it.
            if (text != o.Points[p].Url)
            {
                o.Points[p].Url = text;
                o.Points[p].Size = "";
            }
        }
        return tooLong;
    }

    /// <summary>Stores one uploaded file where its field stands; the refusal text when the file is not taken.</summary>
    public static string? ApplyUpload(StudioObject o, IFormFile file, StudioUploads uploads, StudioTexts t)
    {
        // Name is the form field the file was sent under, not the file's own name: "p1.file"
        // splits into "p1" and "file" and means the second point's media.
        var parts = file.Name.Split('.');
        if (parts.Length == 2 && Index(parts[0], 'p') is int p && p < o.Points.Count && parts[1] == "file" && o.Points[p].Type != PointKinds.InfoBox)
        {
            using var stream = file.OpenReadStream();
            var (stored, refusal) = uploads.StoreMedia(file.FileName, file.ContentType, stream, file.Length, t);
            // A refusal returns before anything is assigned, so the point keeps its previous
            // address and size.
            if (stored == null) return refusal;
            o.Points[p].Url = stored.Url;
            o.Points[p].Size = stored.Size;
            return null;
        }
        if (parts.Length == 3 && Index(parts[0], 'p') is int q && q < o.Points.Count && Index(parts[1], 'e') is int e
            && e < o.Points[q].Elements.Count && parts[2] == "upload" && o.Points[q].Elements[e].Kind == ElementKinds.Image)
        {
            using var stream = file.OpenReadStream();
            // The picture is read whole, as StorePicture takes bytes; ReadExactly throws if the
            // stream ends before the stated length.
            var bytes = new byte[file.Length];
            stream.ReadExactly(bytes);
            var (stored, refusal) = uploads.StorePicture(file.FileName, bytes, t);
            if (stored == null) return refusal;
            o.Points[q].Elements[e].Images.Add(new StudioImage { Url = stored.Url, Size = stored.Size });
            return null;
        }
        // An unknown field or position gives null just as success does, so null means only that
        // nothing was refused.
        return null;
    }

    /// <summary>Carries out the button's action; an action that names no existing part does nothing.</summary>
    public static void ApplyAction(StudioObject o, string action)
    {
        var a = action.Split(':');
        // Reads a position from the action, or -1 when it is missing or not plain digits; signs
        // and blanks are refused too. For "elup:2:1", N(1) is 2 and N(2) is 1, so elements 1 and 0
        // of the third point change places.
        int N(int i) => i < a.Length && int.TryParse(a[i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
        var points = o.Points;
        switch (a[0])
        {
            case "add" when a.Length == 2 && PointKinds.All.Contains(a[1]):
                points.Add(new StudioPoint { Type = a[1] });
                break;
            case "up": Move(points, N(1), -1); break;
            case "down": Move(points, N(1), +1); break;
            // RemoveAt throws outside the list, so removals check the range here, while the moves
            // leave that to Move.
            case "remove" when N(1) >= 0 && N(1) < points.Count: points.RemoveAt(N(1)); break;
            case "addel" when a.Length == 3 && ElementKinds.All.Contains(a[2]) && Box(o, N(1)) is { } box:
                box.Elements.Add(new StudioElement { Kind = a[2] });
                break;
            case "elup" when Box(o, N(1)) is { } box: Move(box.Elements, N(2), -1); break;
            case "eldown" when Box(o, N(1)) is { } box: Move(box.Elements, N(2), +1); break;
            case "elremove" when Box(o, N(1)) is { } box && N(2) >= 0 && N(2) < box.Elements.Count: box.Elements.RemoveAt(N(2)); break;
            case "imgup" when Slider(o, N(1), N(2)) is { } slider: Move(slider.Images, N(3), -1); break;
            case "imgremove" when Slider(o, N(1), N(2)) is { } slider && N(3) >= 0 && N(3) < slider.Images.Count: slider.Images.RemoveAt(N(3)); break;
        }
    }

    /// <summary>Where the page should open after the action: at the part it changed.</summary>
    public static string Anchor(string action)
    {
        var a = action.Split(':');
        // An "add" carries a kind, not a position, in its second part, so it opens at "main";
        // "elup:2:1" opens at "p2".
        return a.Length >= 2 && a[0] != "add" && int.TryParse(a[1], NumberStyles.None, CultureInfo.InvariantCulture, out var p) ? "p" + p : "main";
    }

    /// <summary>
    /// Gives null for a bad position or a point of another type, which makes the calling case not
    /// match.
    /// </summary>
    private static StudioPoint? Box(StudioObject o, int p) =>
        p >= 0 && p < o.Points.Count && o.Points[p].Type == PointKinds.InfoBox ? o.Points[p] : null;

    private static StudioElement? Slider(StudioObject o, int p, int e) =>
        Box(o, p) is { } box && e >= 0 && e < box.Elements.Count && box.Elements[e].Kind == ElementKinds.Image ? box.Elements[e] : null;

    private static void Move<T>(List<T> list, int index, int by)
    {
        // Both ends need checking: an index of -1 moved by +1 would give a valid target of 0. The
        // first entry moved up and the last moved down stay put.
        int to = index + by;
        if (index < 0 || index >= list.Count || to < 0 || to >= list.Count) return;
        (list[index], list[to]) = (list[to], list[index]);
    }

    /// <summary>
    /// "p12" with prefix 'p' gives 12; "p", "e1", "p-1" and numbers too large for an int give null.
    /// </summary>
    private static int? Index(string part, char prefix) =>
        part.Length > 1 && part[0] == prefix && int.TryParse(part.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
}
