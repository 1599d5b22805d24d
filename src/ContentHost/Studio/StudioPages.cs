/*
 * Builds the HTML of the studio's three signed-in pages: the exhibit list with publishing and
 * languages, the version list, and the editor for one exhibit. Each page method collects its
 * markup in a StringBuilder and hands it to Page, while Point, Element and Moves append to the
 * editor's builder and Preview returns its own piece. Nothing here changes the store: the buttons
 * post forms to addresses under the studio root. Each of those post forms carries TokenMarker, so
 * a new form needs it too. In the editor, field names and button commands are made from list
 * positions, which ties a posted form to the order of points, elements and pictures it was drawn
 * with.
 */
using System.Globalization;
using System.Text;
using Platform.Imaging;
using static ContentHost.Studio.Html;

namespace ContentHost.Studio;

/// <summary>The studio's pages after sign-in.</summary>
internal static class StudioPages
{
    /// <summary>
    /// Form actions and links start with this constant, so the pages follow when the studio's root
    /// address changes.
    /// </summary>
    private const string R = StudioEndpoints.Root;

    /// <summary>
    /// Serves both the plain list and the answer to a refused action: newId puts the typed id back
    /// into the form for a new exhibit, and problems takes the list that StudioStore.Publish
    /// returns when it refuses.
    /// </summary>
    public static string Exhibits(StudioTexts t, StudioStore store, string curator, string? message, string? error,
        string newId = "", List<(string Language, CatalogueProblem Problem)>? problems = null)
    {
        // The snapshot is a copy made under the store's lock, so the whole list shows one state of
        // the draft even if another curator saves while the page is being built.
        var d = store.Snapshot();
        var b = new StringBuilder();
        b.Append(Message(message, false)).Append(Message(error, true));
        // Null and an empty list both mean there is nothing to report, and then no empty list
        // element is written.
        if (problems is { Count: > 0 })
        {
            b.Append("<ul class=\"problems\" aria-label=\"").Append(E(t[StudioTexts.CannotPublish])).Append("\">");
            foreach (var (language, p) in problems)
            {
                b.Append("<li><a href=\"").Append(R).Append("/objekt?id=").Append(E(Uri.EscapeDataString(p.ObjectId))).Append("\">")
                    .Append(E(p.Where(t))).Append("</a> (").Append(E(LanguageName(language))).Append("): ").Append(E(t[p.Message])).Append("</li>");
            }
            b.Append("</ul>");
        }

        b.Append("<section aria-labelledby=\"publish-h\"><h2 id=\"publish-h\">").Append(E(t[StudioTexts.Publish])).Append("</h2><p>");
        // The pattern reads Published once into v. A publish that swaps the version meanwhile
        // can't come between the null check and the use of its number.
        b.Append(store.Published is { } v ? E(t.Format(StudioTexts.Version, v.Number)) + " · " + E(t[StudioTexts.Current]) : E(t[StudioTexts.NothingPublished]));
        b.Append("</p><form method=\"post\" action=\"").Append(R).Append("/veroeffentlichen\">").Append(TokenMarker)
            .Append("<button type=\"submit\">").Append(E(t[StudioTexts.Publish])).Append("</button></form></section>");

        b.Append("<section aria-labelledby=\"list-h\"><h2 id=\"list-h\">").Append(E(t[StudioTexts.Exhibits])).Append("</h2>");
        if (d.Objects.Count == 0) b.Append("<p>").Append(E(t[StudioTexts.NoExhibits])).Append("</p>");
        b.Append("<ul class=\"list\">");
        foreach (var o in d.Objects)
        {
            // The first picture in the order of points, elements and images stands for the
            // exhibit. Points without elements or images are passed over, and null is left when
            // there is no picture at all, which the next step turns into an empty placeholder
            // span.
            var photo = o.Points.SelectMany(p => p.Elements).SelectMany(e => e.Images).FirstOrDefault();
            b.Append("<li>");
            b.Append(photo != null ? $"<img src=\"{E(Local(photo.Url))}\" alt=\"{E(t[StudioTexts.ModelPhoto])}: {E(o.Id)}\">" : "<span class=\"noimg\"></span>");
            b.Append("<div><a href=\"").Append(R).Append("/objekt?id=").Append(E(Uri.EscapeDataString(o.Id))).Append("\"><strong>").Append(E(o.Id)).Append("</strong></a>");
            // The title is asked for in the curator's interface language, with the catalogue's
            // first language as the fallback.
            var title = o.Title.In(t.Language, d.Languages[0]);
            // Ids starting with VR- are shown as menus. With the title "Foyer" the line reads the
            // menu word, a dot and "Foyer"; with an empty title it is the menu word alone. The
            // comparison is ordinal, so an id starting with "vr-" keeps its plain title.
            if (o.Id.StartsWith("VR-", StringComparison.Ordinal)) title = t[StudioTexts.Menu] + (title.Length > 0 ? " · " + title : "");
            b.Append("<br><span>").Append(E(title)).Append("</span></div></li>");
        }
        b.Append("</ul>");
        b.Append("<form method=\"post\" action=\"").Append(R).Append("/neu\">").Append(TokenMarker).Append("<h3>").Append(E(t[StudioTexts.NewExhibit])).Append("</h3>");
        b.Append(Field("new-id", t[StudioTexts.Id], "id", newId, t[StudioTexts.IdHint], required: true));
        b.Append("<button type=\"submit\">").Append(E(t[StudioTexts.Create])).Append("</button></form></section>");

        b.Append("<section aria-labelledby=\"lang-h\"><h2 id=\"lang-h\">").Append(E(t[StudioTexts.Languages])).Append("</h2><p>");
        b.Append(string.Join(", ", d.Languages.Select(l => E(LanguageName(l)) + " (" + E(l) + ")"))).Append("</p>");
        b.Append("<form method=\"post\" action=\"").Append(R).Append("/sprachen\">").Append(TokenMarker);
        b.Append(Field("lang-code", t[StudioTexts.LanguageCode], "code", ""));
        b.Append("<button type=\"submit\" class=\"quiet\">").Append(E(t[StudioTexts.AddLanguage])).Append("</button></form></section>");
        return Page(t, t[StudioTexts.Exhibits], b.ToString(), curator, R);
    }

    public static string Versions(StudioTexts t, StudioStore store, string curator, string? message, string? error = null)
    {
        var b = new StringBuilder();
        b.Append(Message(message, false)).Append(Message(error, true));
        // The store reads the info file of each version folder, newest first, and leaves out those
        // it can't read, so the list may be shorter than the number of folders.
        var versions = store.Versions();
        if (versions.Count == 0) b.Append("<p>").Append(E(t[StudioTexts.NothingPublished])).Append("</p>");
        b.Append("<ul class=\"list\">");
        foreach (var v in versions)
        {
            // The format prints the time's own clock reading and adds UTC as literal text without
            // converting, so the time given to Publish must have an offset of zero.
            b.Append("<li><div>").Append(E(t.Format(StudioTexts.VersionLine, v.Number, v.Time.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture), v.Curator)));
            b.Append(" · ").Append(E(string.Join(", ", v.Languages)));
            // The served version gets a mark in place of the button. While nothing is published
            // the left side is null, which equals no number, so every version listed then offers
            // the button.
            if (store.Published?.Number == v.Number) b.Append(" · <strong>").Append(E(t[StudioTexts.Current])).Append("</strong>");
            else
            {
                // StudioStore.GoBack replaces the draft as well as the served version, so draft
                // changes that were never published are gone after it.
                b.Append("<form method=\"post\" action=\"").Append(R).Append("/versionen\" class=\"row\">").Append(TokenMarker)
                    .Append("<input type=\"hidden\" name=\"version\" value=\"").Append(v.Number).Append("\">")
                    .Append("<button type=\"submit\" class=\"quiet\">").Append(E(t[StudioTexts.GoBack])).Append("</button></form>");
            }
            b.Append("</div></li>");
        }
        b.Append("</ul>");
        return Page(t, t[StudioTexts.Versions], b.ToString(), curator, R + "/versionen");
    }

    /// <summary>
    /// Draws the d and o it is given and does not fetch them from the store, so a caller can show
    /// an object that differs from the saved draft. The object's points, the languages and the
    /// texts must belong together, as d.Languages decides which fields are drawn.
    /// </summary>
    public static string Editor(StudioTexts t, StudioStore store, StudioDocument d, StudioObject o, string curator,
        string? message, bool error, string previewLanguage, string? revision = null)
    {
        var langs = d.Languages;
        var b = new StringBuilder();
        b.Append("<p><a href=\"").Append(R).Append("\">").Append(E(t[StudioTexts.Back])).Append("</a></p>");
        b.Append(Message(message, error));
        b.Append("<form method=\"post\" action=\"").Append(R).Append("/objekt?id=").Append(E(Uri.EscapeDataString(o.Id)));
        // The preview language travels in the form's address so that it is still known after a
        // save. It is left out for the default language; the quote that closes the action
        // attribute follows in the next step.
        if (previewLanguage != StudioDocument.DefaultLanguage) b.Append("&amp;vorschau=").Append(E(Uri.EscapeDataString(previewLanguage)));
        // Without multipart encoding the browser would send only the names of the chosen files,
        // not their content.
        b.Append("\" enctype=\"multipart/form-data\">").Append(TokenMarker);
        b.Append("<input type=\"hidden\" name=\"id\" value=\"").Append(E(o.Id)).Append("\">");
        // The revision tells which state of the object this form was drawn from. If it was 4 and
        // GoBack then raises the object to 5, the form still posts 4, and the difference can be
        // noticed. A revision passed by the caller takes the place of the object's own.
        b.Append("<input type=\"hidden\" name=\"revision\" value=\"").Append(E(revision ?? o.Revision.ToString(CultureInfo.InvariantCulture))).Append("\">");
        // The first button of the form is the one Enter presses: saving, never removing.
        b.Append("<div class=\"row\">").Append(Button(t[StudioTexts.Save], "save"))
            .Append("<small>").Append(E(t.Format(StudioTexts.DefaultLanguageNote, LanguageName(langs[0])))).Append("</small></div>");

        b.Append("<fieldset><legend>").Append(E(t[StudioTexts.Title])).Append("</legend>");
        // The indexer asks for one language with no fallback, unlike In in the preview, so a field
        // is not filled with a text borrowed from another language.
        foreach (var l in langs) b.Append(Field("title-" + l, Label(t, StudioTexts.Title, l, langs), ObjectForm.TitleField(l), o.Title[l], lang: l));
        b.Append("</fieldset>");

        b.Append("<h2>").Append(E(t[StudioTexts.InfoPoints])).Append("</h2>");
        // Counted by index because the position goes into the field names and commands of the
        // point.
        for (int p = 0; p < o.Points.Count; p++) Point(b, t, o, p, langs);
        // These buttons stand inside the form, so the texts typed so far are posted along with the
        // command. The command is "add:" followed by the kind of point.
        b.Append("<div class=\"row\">")
            .Append(Button(t[StudioTexts.AddInfoBox], "add:" + PointKinds.InfoBox, "quiet"))
            .Append(Button(t[StudioTexts.AddAudio], "add:" + PointKinds.Audio, "quiet"))
            .Append(Button(t[StudioTexts.AddVideo], "add:" + PointKinds.Video, "quiet")).Append("</div>");
        b.Append("<div class=\"row\">").Append(Button(t[StudioTexts.Save], "save")).Append("</div></form>");

        b.Append("<section aria-labelledby=\"preview-h\"><h2 id=\"preview-h\">").Append(E(t[StudioTexts.Preview])).Append("</h2><p class=\"row\">");
        foreach (var l in langs)
        {
            // The other languages are plain links that load the page anew, so text typed but not
            // saved does not come along.
            b.Append(l == previewLanguage ? $"<strong>{E(LanguageName(l))}</strong>"
                : $"<a href=\"{R}/objekt?id={E(Uri.EscapeDataString(o.Id))}&amp;vorschau={E(l)}#preview-h\">{E(LanguageName(l))}</a>");
        }
        // A preview language the draft doesn't have falls back to the first one. With "de" and
        // "en" in the draft and "fr" asked for, the preview is in "de" and both languages above
        // stay links.
        b.Append("</p>").Append(Preview(t, store, o, langs.Contains(previewLanguage) ? previewLanguage : langs[0], langs[0])).Append("</section>");

        // HTML forms can't be nested, so removal stands after the editor's form and carries its
        // own marker, id and revision.
        b.Append("<form method=\"post\" action=\"").Append(R).Append("/entfernen\">").Append(TokenMarker)
            .Append("<input type=\"hidden\" name=\"id\" value=\"").Append(E(o.Id)).Append("\">")
            .Append("<input type=\"hidden\" name=\"revision\" value=\"").Append(o.Revision).Append("\">")
            .Append("<button type=\"submit\" class=\"danger\">").Append(E(t[StudioTexts.Remove])).Append(": ").Append(E(o.Id)).Append("</button></form>");
        return Page(t, o.Id, b.ToString(), curator, R + "/objekt?id=" + Uri.EscapeDataString(o.Id));
    }

    /// <summary>
    /// Positions count from 0 in ids and commands but from 1 in the visible name: p = 2 gives the
    /// id "p2", the command "up:2" and the number 3 in the legend.
    /// </summary>
    private static void Point(StringBuilder b, StudioTexts t, StudioObject o, int p, List<string> langs)
    {
        var point = o.Points[p];
        var kind = point.Type switch { PointKinds.Audio => t[StudioTexts.Audio], PointKinds.Video => t[StudioTexts.Video], _ => t[StudioTexts.InfoBox] };
        var name = $"{t.Format(StudioTexts.WherePoint, p + 1)}: {kind}";
        b.Append("<fieldset id=\"p").Append(p).Append("\"><legend>").Append(E(name)).Append("</legend>");
        Moves(b, t, name, $"up:{p}", $"down:{p}", $"remove:{p}");
        // An info box is made of elements, each with its own fields; the other kinds have no
        // elements here but a title per language, an address and a file.
        if (point.Type == PointKinds.InfoBox)
        {
            for (int e = 0; e < point.Elements.Count; e++) Element(b, t, point.Elements[e], p, e, langs);
            b.Append("<div class=\"row\">")
                .Append(Button(t[StudioTexts.AddTitleBlock], $"addel:{p}:{ElementKinds.Title}", "quiet"))
                .Append(Button(t[StudioTexts.AddTextBlock], $"addel:{p}:{ElementKinds.Text}", "quiet"))
                .Append(Button(t[StudioTexts.AddImageSlider], $"addel:{p}:{ElementKinds.Image}", "quiet")).Append("</div>");
        }
        else
        {
            foreach (var l in langs) b.Append(Field($"p{p}-title-{l}", Label(t, StudioTexts.Title, l, langs), ObjectForm.PointTitle(p, l), point.Title[l], lang: l));
            var video = point.Type == PointKinds.Video;
            // The address is shown as stored, without going through Local, so posting the field
            // untouched gives back the same value, host placeholder included.
            b.Append(Field($"p{p}-url", t[StudioTexts.Address], ObjectForm.PointUrl(p), point.Url));
            // A browser never fills in a file field again, so it arrives empty unless a new file
            // was chosen. The accept attribute only guides the file dialog and does not limit what
            // can be posted.
            b.Append("<div class=\"field\"><label for=\"p").Append(p).Append("-file\">").Append(E(t[video ? StudioTexts.FileOrAddress : StudioTexts.File]))
                .Append("</label><input type=\"file\" id=\"p").Append(p).Append("-file\" name=\"").Append(ObjectForm.PointFile(p))
                .Append("\" accept=\"").Append(video ? "video/*" : "audio/*").Append("\"></div>");
        }
        b.Append("</fieldset>");
    }

    private static void Element(StringBuilder b, StudioTexts t, StudioElement element, int p, int e, List<string> langs)
    {
        var kind = element.Kind switch { ElementKinds.Title => t[StudioTexts.TitleBlock], ElementKinds.Image => t[StudioTexts.ImageSlider], _ => t[StudioTexts.TextBlock] };
        var name = $"{t.Format(StudioTexts.WhereElement, e + 1)}: {kind}";
        b.Append("<fieldset><legend>").Append(E(name)).Append("</legend>");
        // Element commands carry the point first and the element second: the second element of the
        // first point moves up with "elup:0:1".
        Moves(b, t, name, $"elup:{p}:{e}", $"eldown:{p}:{e}", $"elremove:{p}:{e}");
        if (element.Kind == ElementKinds.Image)
        {
            b.Append("<div class=\"pages\">");
            for (int i = 0; i < element.Images.Count; i++)
            {
                var image = element.Images[i];
                var pic = t.Format(StudioTexts.WhereImage, i + 1);
                b.Append("<div class=\"page\"><img src=\"").Append(E(Local(image.Url))).Append("\" alt=\"").Append(E(pic)).Append("\">");
                // The picture's number is added to the label because the captions of all pictures
                // in a slider would otherwise be labelled alike.
                foreach (var l in langs) b.Append(Field($"p{p}-e{e}-i{i}-{l}", Label(t, StudioTexts.Caption, l, langs) + " · " + pic, ObjectForm.Caption(p, e, i, l), image.Caption[l], lang: l));
                // Pictures have no button for moving down; moving the next one up does the same.
                // The first picture has the button too, so a command ending in 0 can arrive.
                b.Append("<div class=\"row\">")
                    .Append(Button(t[StudioTexts.Up], $"imgup:{p}:{e}:{i}", "quiet", $"{pic}: {t[StudioTexts.Up]}"))
                    .Append(Button(t[StudioTexts.Remove], $"imgremove:{p}:{e}:{i}", "danger", $"{pic}: {t[StudioTexts.Remove]}")).Append("</div></div>");
            }
            // The field's name holds both positions, so uploaded pictures can be matched to this
            // slider among several on the page.
            b.Append("</div><div class=\"field\"><label for=\"p").Append(p).Append("-e").Append(e).Append("-upload\">").Append(E(t[StudioTexts.AddPicture]))
                .Append("</label><input type=\"file\" multiple accept=\"image/jpeg,image/png\" id=\"p").Append(p).Append("-e").Append(e)
                .Append("-upload\" name=\"").Append(ObjectForm.ElementUpload(p, e)).Append("\"></div>");
        }
        else
        {
            // Only text blocks get a multiline field; a title block stays on one line.
            foreach (var l in langs)
                b.Append(Field($"p{p}-e{e}-{l}", Label(t, element.Kind == ElementKinds.Title ? StudioTexts.TitleBlock : StudioTexts.TextBlock, l, langs),
                    ObjectForm.ElementText(p, e, l), element.Text[l], multiline: element.Kind == ElementKinds.Text, lang: l));
        }
        b.Append("</fieldset>");
    }

    /// <summary>
    /// The visible words are the same for each block, so the last argument puts the block's name
    /// before them to tell the buttons apart. First and last blocks get all three buttons as well,
    /// so commands such as "up:0" can be posted.
    /// </summary>
    private static void Moves(StringBuilder b, StudioTexts t, string name, string up, string down, string remove) =>
        b.Append("<div class=\"row\">")
            .Append(Button(t[StudioTexts.Up], up, "quiet", $"{name}: {t[StudioTexts.Up]}"))
            .Append(Button(t[StudioTexts.Down], down, "quiet", $"{name}: {t[StudioTexts.Down]}"))
            .Append(Button(t[StudioTexts.Remove], remove, "danger", $"{name}: {t[StudioTexts.Remove]}")).Append("</div>");

    private static string Label(StudioTexts t, string text, string lang, List<string> langs) => $"{t[text]} ({LanguageName(lang)})";

    /// <summary>
    /// The info box as the guide will build it, half size: heading, then each box's blocks in
    /// order; a slider is high when any of its pictures is portrait.
    /// </summary>
    private static string Preview(StudioTexts t, StudioStore store, StudioObject o, string lang, string fallback)
    {
        var b = new StringBuilder("<div class=\"preview\" lang=\"" + E(lang) + "\">");
        var title = o.Title.In(lang, fallback);
        if (title.Length > 0) b.Append("<h2>").Append(E(title)).Append("</h2>");
        foreach (var point in o.Points)
        {
            // Audio and video appear as a line with kind and title, without a player, and their
            // elements are not looked at.
            if (point.Type != PointKinds.InfoBox)
            {
                var kind = point.Type == PointKinds.Audio ? t[StudioTexts.Audio] : t[StudioTexts.Video];
                b.Append("<p class=\"media\">").Append(E(kind)).Append(": ").Append(E(point.Title.In(lang, fallback))).Append("</p>");
                continue;
            }
            foreach (var e in point.Elements)
            {
                var text = e.Text.In(lang, fallback);
                // The length guards keep empty headings and paragraphs out of the preview; a block
                // with no text simply leaves no trace.
                switch (e.Kind)
                {
                    case ElementKinds.Title when text.Length > 0: b.Append("<h3>").Append(E(text)).Append("</h3>"); break;
                    case ElementKinds.Text when text.Length > 0: b.Append("<p>").Append(E(text)).Append("</p>"); break;
                    case ElementKinds.Image:
                        // One portrait picture is enough: 3000 by 2000 beside 1200 by 1600 makes
                        // the slider high. A slider without pictures is still drawn, and low. Each
                        // check reads a whole picture file until the first portrait one is found.
                        bool portrait = e.Images.Any(i => IsPortrait(store, i.Url));
                        b.Append("<div class=\"slider ").Append(portrait ? "high" : "low").Append("\" tabindex=\"0\" aria-label=\"").Append(E(t[StudioTexts.ImageSlider])).Append("\">");
                        foreach (var i in e.Images)
                        {
                            var caption = i.Caption.In(lang, fallback);
                            b.Append("<figure><img src=\"").Append(E(Local(i.Url))).Append("\" alt=\"").Append(E(caption)).Append("\"><figcaption>").Append(E(caption)).Append("</figcaption></figure>");
                        }
                        b.Append("</div>");
                        break;
                }
            }
        }
        return b.Append("</div>").ToString();
    }

    /// <summary>
    /// Answers false whenever the size can't be learned, so the slider is drawn low and the page
    /// still appears.
    /// </summary>
    private static bool IsPortrait(StudioStore store, string url)
    {
        var path = store.LocalMediaFile(url);
        // Null means the address is not under this host's media path, or no such file exists in
        // the upload or content folder.
        if (path == null) return false;
        // The file may vanish or be locked after the store found it. Only input and output errors
        // are taken as "not portrait"; other exceptions go on to the caller.
        try
        {
            // The pattern takes the size apart and would not match null. The comparison is strict,
            // so a square picture does not count as portrait.
            return PixelImage.ReadSize(File.ReadAllBytes(path)) is var (w, h) && h > w;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>A catalogue address as the browser reaches it on this host.</summary>
    private static string Local(string url) =>
        url.StartsWith(ContentLayout.HostPlaceholder, StringComparison.Ordinal) ? url[ContentLayout.HostPlaceholder.Length..] : url;
}
