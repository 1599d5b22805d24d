/*
 * Checks the studio from both ends: what a curator's form gets back, and what the guide then reads
 * from api/exhibit or what lies in the state folder. An HTTP test starts a DemoHost, signs in
 * through SignedIn, edits the draft through StudioSession and, where the guide should see the
 * change, calls Publish before Catalogue. An accepted post answers with a redirect, a refused one
 * with an error status and a message. Field names such as p0.e5 count info points and elements
 * from zero. Tests that need no server call StudioStore, StudioCatalogue or CuratorAccounts
 * directly, or run the host's command line.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using ContentHost.Studio;
using Platform.Imaging;
using Platform.Json;

namespace ContentHost.Tests;

/// <summary>The curators' studio over loopback HTTP: who may sign in, what is published, in which language, and what bad input gets.</summary>
public sealed class StudioTests
{
    private static byte[] Png(int w, int h, uint rgba = 0x4080C0FF)
    {
        using var p = PixelImage.Create(w, h, rgba);
        return p.EncodePng();
    }

    /// <summary>
    /// Adds the account, signs in and hands over a session ready to post. The caller owns it and
    /// disposes it. Calling it twice with different names on one host gives two independent
    /// browsers.
    /// </summary>
    private static async Task<StudioSession> SignedIn(DemoHost host, string name = "anna", string language = "de-DE")
    {
        StudioSession.AddCurator(host, name);
        var session = new StudioSession(host, language);
        using var response = await session.SignInAsync(name);
        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
        // Reads a page as the signed-in curator, so that Token no longer comes from the sign-in
        // form when the test posts its first form.
        await session.GetAsync("studio");
        return session;
    }

    /// <summary>
    /// Reads the catalogue as the guide does, with the API password and the host's own client, so
    /// no curator cookie of a StudioSession is involved.
    /// </summary>
    private static async Task<JsonNode> Catalogue(DemoHost host, string? acceptLanguage)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "api/exhibit");
        request.Headers.Authorization = DemoHost.Basic("api", ContentHostOptions.DemoApiPassword);
        // Null adds no Accept-Language header to the request, which is a case of its own: the host
        // then has to choose the language itself.
        if (acceptLanguage != null) request.Headers.AcceptLanguage.ParseAdd(acceptLanguage);
        using var response = await host.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync());
    }

    /// <summary>Creates an exhibit with a German and English title and one info box holding a German text.</summary>
    private static async Task CreateVase(StudioSession s)
    {
        // The steps build on each other. The exhibit must exist before its editor can be fetched,
        // the info box becomes point 0, and the text block becomes element 0 of it, which gives
        // the field p0.e0.text.de to fill.
        using var created = await s.PostAsync("studio/neu", ("id", "Vase"));
        Assert.Equal(HttpStatusCode.Redirect, created.StatusCode);
        // An add action stores the posted fields as well: the titles sent here are still on the
        // page that the next SaveObjectAsync fetches and sends back.
        using var box = await s.SaveObjectAsync("Vase", "add:infoBox", [("title.de", "Bemalte Vase"), ("title.en", "Painted vase")]);
        using var text = await s.SaveObjectAsync("Vase", "addel:0:text");
        using var saved = await s.SaveObjectAsync("Vase", "save", [("p0.e0.text.de", "Aus Ton gebrannt.")]);
        Assert.Equal(HttpStatusCode.Redirect, saved.StatusCode);
    }

    /// <summary>Version 1 holds the vase as created ("Bemalte Vase"), version 2 its German title changed to "Vase mit Henkeln".</summary>
    private static async Task PublishTwoVersions(StudioSession s)
    {
        await CreateVase(s);
        // The numbers 1 and 2 hold just on a host that has published nothing yet, so call this
        // once, right after the start.
        using (var first = await Publish(s)) Assert.Equal(HttpStatusCode.Redirect, first.StatusCode);
        using (var changed = await s.SaveObjectAsync("Vase", "save", [("title.de", "Vase mit Henkeln")])) Assert.Equal(HttpStatusCode.Redirect, changed.StatusCode);
        using (var second = await Publish(s)) Assert.Equal(HttpStatusCode.Redirect, second.StatusCode);
    }

    /// <summary>The vase's title in the catalogue the host serves in that language.</summary>
    private static async Task<string> VaseTitle(DemoHost host, string language) =>
        Guide.Content.Catalogue.GetJsonNodeForID(await Catalogue(host, language), "Vase")["title"].Value;

    /// <summary>
    /// Publishes the whole draft. The answer is returned unchecked, because some tests expect a
    /// refusal; the caller asserts the status and disposes it.
    /// </summary>
    private static async Task<HttpResponseMessage> Publish(StudioSession s)
    {
        await s.GetAsync("studio");
        return await s.PostAsync("studio/veroeffentlichen");
    }

    [Fact]
    public async Task Only_a_curator_signs_in_with_a_strict_http_only_cookie_and_the_other_passwords_stay_apart()
    {
        await using var host = await DemoHost.StartAsync();
        StudioSession.AddCurator(host, "anna");
        using var s = new StudioSession(host);
        // Goes through the client directly, since GetAsync gives back no headers and the
        // redirect's target is what counts here. It runs first, while the session has not signed
        // in.
        using (var anonymous = await s.Client.GetAsync("studio"))
        {
            Assert.Equal(HttpStatusCode.Redirect, anonymous.StatusCode);
            Assert.StartsWith("/studio/anmelden", anonymous.Headers.Location!.PathAndQuery);
        }
        // The API password of the guide does not open the studio ...
        using (var api = await s.SignInAsync("api", ContentHostOptions.DemoApiPassword))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, api.StatusCode);
            Assert.Contains("Name oder Passwort ist falsch.", await s.BodyAsync(api));
        }
        // ... and a curator's password does not open the catalogue API.
        using (var catalogue = await host.GetCatalogueAsync(DemoHost.Basic("anna", StudioSession.Password)))
            Assert.Equal(HttpStatusCode.Unauthorized, catalogue.StatusCode);

        using var signedIn = await s.SignInAsync("anna");
        Assert.Equal(HttpStatusCode.Redirect, signedIn.StatusCode);
        // Exactly one Set-Cookie header may set the session cookie; cookies of other names may
        // stand beside it.
        var cookie = Assert.Single(signedIn.Headers.GetValues("Set-Cookie"), c => c.StartsWith(StudioEndpoints.CookieName + "=", StringComparison.Ordinal));
        Assert.Contains("httponly", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("path=/studio", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("secure", cookie, StringComparison.OrdinalIgnoreCase); // plain http on loopback
        var (status, html) = await s.GetAsync("studio");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("Abmelden (anna)", html);
        Assert.Contains("Amphora aus Attika", html);
    }

    [Fact]
    public async Task Sign_in_attempts_are_limited_even_with_the_right_password()
    {
        await using var host = await DemoHost.StartAsync();
        StudioSession.AddCurator(host, "anna");
        using var s = new StudioSession(host);
        // Uses up the whole allowance with wrong passwords. With a limit of N, attempts 1 to N get
        // 401 and attempt N + 1, though its password is right, gets 429. The loop has to finish
        // within the limiter's minute.
        for (int i = 0; i < StudioEndpoints.SignInsPerMinute; i++)
        {
            using var wrong = await s.SignInAsync("anna", "falsch-" + i);
            Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        }
        using var right = await s.SignInAsync("anna");
        Assert.Equal(HttpStatusCode.TooManyRequests, right.StatusCode);
        Assert.Contains("Zu viele Anmeldeversuche", await s.BodyAsync(right));
    }

    [Fact]
    public async Task A_form_without_this_sessions_token_and_a_cookie_of_another_host_are_refused()
    {
        await using var host = await DemoHost.StartAsync();
        await using var other = await DemoHost.StartAsync();
        using var s = await SignedIn(host);
        // Remembers whether a draft file exists instead of assuming there is none; the refused
        // posts must leave that as it was.
        var before = File.Exists(Path.Combine(host.StateDirectory, "studio", "draft.json"));

        // A forged form: the session cookie goes along (as a browser would send it), but no token.
        using var forged = await s.Client.PostAsync("studio/neu", new FormUrlEncodedContent([new("id", "Fälschung")]));
        Assert.Equal(HttpStatusCode.BadRequest, forged.StatusCode);
        Assert.Contains("Das Formular ist abgelaufen oder stammt nicht von dieser Seite.", await s.BodyAsync(forged));
        // A token of another session does not pass either.
        using var stranger = await SignedIn(host, "ben");
        // This session's cookie is paired with a token that is valid for the other curator, so the
        // refusal shows that a token is bound to its session and not merely checked for being
        // genuine.
        using var foreign = await s.Client.PostAsync("studio/neu", new FormUrlEncodedContent([new("id", "Fälschung"), new("token", stranger.Token)]));
        Assert.Equal(HttpStatusCode.BadRequest, foreign.StatusCode);
        Assert.DoesNotContain("Fälschung", (await s.GetAsync("studio")).Html);
        Assert.Equal(before, File.Exists(Path.Combine(host.StateDirectory, "studio", "draft.json")));

        // The session cookie of one host is no session on another.
        using var elsewhere = new StudioSession(other);
        // Each cookie is made anew without a domain, so the container takes the domain from the
        // other host's address and sends the cookie there.
        foreach (Cookie c in s.Cookies.GetAllCookies()) elsewhere.Cookies.Add(new Uri(other.BaseUrl), new Cookie(c.Name, c.Value, c.Path));
        using var page = await elsewhere.Client.GetAsync("studio");
        Assert.Equal(HttpStatusCode.Redirect, page.StatusCode);
        Assert.StartsWith("/studio/anmelden", page.Headers.Location!.PathAndQuery);
    }

    [Fact]
    public async Task A_host_without_translations_answers_exactly_as_before_the_studio()
    {
        await using var host = await DemoHost.StartAsync();
        // The expected answer is the content folder's file with the host's address written in. It
        // is compared as text, so a change of spacing or property order fails as well.
        var expected = CatalogueEndpoint.Rewrite(File.ReadAllText(Path.Combine(host.ContentDirectory, "exhibit.json")), host.BaseUrl);
        foreach (var language in new[] { "en-US", "de-DE" })
        {
            // Built by hand rather than through Catalogue, which would parse the body, hide
            // differences in its text and drop the headers.
            using var request = new HttpRequestMessage(HttpMethod.Get, "api/exhibit");
            request.Headers.Authorization = DemoHost.Basic("api", ContentHostOptions.DemoApiPassword);
            request.Headers.AcceptLanguage.ParseAdd(language);
            using var response = await host.Client.SendAsync(request);
            Assert.Equal(expected, await response.Content.ReadAsStringAsync());
            Assert.False(response.Content.Headers.Contains("Content-Language"));
        }
    }

    [Fact]
    public async Task A_published_catalogue_answers_in_the_asked_language_and_falls_back_text_by_text()
    {
        await using var host = await DemoHost.StartAsync();
        using var s = await SignedIn(host);
        await CreateVase(s);
        using var published = await Publish(s);
        Assert.Equal(HttpStatusCode.Redirect, published.StatusCode);

        // The catalogue has German and English here. "en-US" is served by en, and "fr-FR" alone
        // matches nothing and gets German. In the last case French ranks first but is missing, so
        // English at 0.5 is taken before the German fallback.
        foreach (var (asked, title) in new[] { ("en-US,en;q=0.9", "Painted vase"), ("de-DE", "Bemalte Vase"), ("fr-FR", "Bemalte Vase"), ("fr;q=1, en;q=0.5", "Painted vase") })
        {
            var tree = await Catalogue(host, asked);
            var vase = Guide.Content.Catalogue.GetJsonNodeForID(tree, "Vase");
            Assert.Equal(title, vase["title"].Value);
            // The text has no English of its own: the German one stands in.
            Assert.Equal("Aus Ton gebrannt.", vase["infoPoints"][0]["elements"][0]["text"].Value);
            // The objects that came from the content folder are all still there, with their media addresses on this host.
            Assert.StartsWith(host.BaseUrl + "/media/", Guide.Content.Catalogue.GetJsonNodeForID(tree, "Amphora")["infoPoints"][0]["elements"][2]["image"][0]["url"].Value);
        }
        // With no language asked for, the exhibit from the content folder still answers with its
        // German title.
        Assert.Equal("Amphora aus Attika", Guide.Content.Catalogue.GetJsonNodeForID(await Catalogue(host, null), "Amphora")["title"].Value);
    }

    [Fact]
    public async Task A_further_language_is_added_and_served_and_a_bad_code_is_refused()
    {
        await using var host = await DemoHost.StartAsync();
        using var s = await SignedIn(host);
        // "FRA" breaks the rule twice, with three letters and with capitals. The valid "fr" below
        // then shows that the refusal did not block the form.
        using (var bad = await s.PostAsync("studio/sprachen", ("code", "FRA")))
        {
            Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
            Assert.Contains("Ein Sprachcode besteht aus zwei Kleinbuchstaben", await s.BodyAsync(bad));
        }
        // The refused answer was read with BodyAsync, which does not touch Token, so a page is
        // fetched again before the next post.
        await s.GetAsync("studio");
        using (var added = await s.PostAsync("studio/sprachen", ("code", "fr"))) Assert.Equal(HttpStatusCode.Redirect, added.StatusCode);
        // The form names the wording of this element "text", while the served catalogue holds it
        // under "title", which is where it is looked up below.
        using (var saved = await s.SaveObjectAsync("VR-12", "save", [("p0.e0.text.fr", "Bienvenue")])) Assert.Equal(HttpStatusCode.Redirect, saved.StatusCode);
        using (var published = await Publish(s)) Assert.Equal(HttpStatusCode.Redirect, published.StatusCode);
        // "fr-CH" has no catalogue of its own and is served by fr.
        var menu = Guide.Content.Catalogue.GetJsonNodeForID(await Catalogue(host, "fr-CH"), "VR-12");
        Assert.Equal("Bienvenue", menu["infoPoints"][0]["elements"][0]["title"].Value);
        // The new wording must stay in its language: German keeps its own text for the same
        // element.
        var german = Guide.Content.Catalogue.GetJsonNodeForID(await Catalogue(host, "de"), "VR-12");
        Assert.NotEqual("Bienvenue", german["infoPoints"][0]["elements"][0]["title"].Value);
    }

    [Fact]
    public async Task Publishing_keeps_earlier_versions_and_goes_back_to_one_and_the_draft_follows()
    {
        await using var host = await DemoHost.StartAsync();
        using var s = await SignedIn(host);
        await PublishTwoVersions(s);
        Assert.Equal("Vase mit Henkeln", await VaseTitle(host, "de"));

        var (_, versions) = await s.GetAsync("studio/versionen");
        Assert.Contains("Version 2, ", versions);
        Assert.Contains("Version 1, ", versions);
        // Posts with the token of the versions page read just above. Going back changes what is
        // served and also resets the draft, which the editor checks below confirm for both
        // languages.
        using var back = await s.PostAsync("studio/versionen", ("version", "1"));
        Assert.Equal(HttpStatusCode.Redirect, back.StatusCode);
        Assert.Equal("Bemalte Vase", await VaseTitle(host, "de"));
        Assert.Equal("Painted vase", await VaseTitle(host, "en"));
        var (_, editor) = await s.GetAsync("studio/objekt?id=Vase");
        Assert.Contains("value=\"Bemalte Vase\"", editor);
        Assert.Contains("value=\"Painted vase\"", editor);

        // A host started anew on the same state folder serves the version gone back to.
        await using (var again = await DemoHost.StartAsync(o => o.StateDirectory = host.StateDirectory))
            Assert.Equal("Bemalte Vase", await VaseTitle(again, "de"));
        // A state folder of an earlier host names the served version by its number as text.
        var pointer = Path.Combine(host.StateDirectory, "studio", "current");
        // Removes what stands at this path, so that the next line creates a new plain file there.
        File.Delete(pointer);
        // The text names version 2 although the host had gone back to 1. The title therefore
        // changes to "Vase mit Henkeln" only if the number is really read, line end included.
        File.WriteAllText(pointer, "2\n");
        await using var earlier = await DemoHost.StartAsync(o => o.StateDirectory = host.StateDirectory);
        Assert.Equal("Vase mit Henkeln", await VaseTitle(earlier, "de"));
    }

    [Fact]
    public async Task A_version_cut_short_by_a_power_cut_is_not_served_after_the_restart()
    {
        await using var host = await DemoHost.StartAsync();
        using var s = await SignedIn(host);
        await PublishTwoVersions(s);
        // Version folders are named by the number padded to six digits, so version 2 lies in
        // 000002.
        var latest = Path.Combine(host.StateDirectory, "studio", "versions", "000002", "catalogue.de.json");
        // Half a file is no longer complete JSON. Damage to this one language file is enough to
        // test that version 2 is passed over.
        using (var cut = new FileStream(latest, FileMode.Open)) cut.SetLength(cut.Length / 2);

        // A second host on the same folder stands for the restart, because the first has already
        // loaded its catalogue. It must fall back to version 1, whose title is "Bemalte Vase".
        await using var again = await DemoHost.StartAsync(o => o.StateDirectory = host.StateDirectory);
        Assert.Equal("Bemalte Vase", await VaseTitle(again, "de"));
    }

    [Fact]
    public async Task The_second_of_two_curators_saving_the_same_exhibit_is_refused_and_keeps_what_they_typed()
    {
        await using var host = await DemoHost.StartAsync();
        using var anna = await SignedIn(host, "anna");
        using var ben = await SignedIn(host, "ben");
        // Both pages are read before either is saved, so both start from the same state of the
        // exhibit. SaveObjectAsync would not do here: it fetches the page anew and would never
        // post an outdated one.
        var (_, annasPage) = await anna.GetAsync("studio/objekt?id=Amphora");
        var (_, bensPage) = await ben.GetAsync("studio/objekt?id=Amphora");

        using var first = await anna.PostEditorAsync(annasPage, "Amphora", "save", [("title.de", "Annas Amphora")]);
        Assert.Equal(HttpStatusCode.Redirect, first.StatusCode);
        // The first save has moved the exhibit on, so this page is out of date and gets 409. The
        // refusal page repeats the typed title, while the stored exhibit keeps the first
        // curator's.
        using var second = await ben.PostEditorAsync(bensPage, "Amphora", "save", [("title.de", "Bens Amphora")]);
        Assert.Equal(HttpStatusCode.Conflict, second.StatusCode);
        var refusal = await ben.BodyAsync(second);
        Assert.Contains("Nicht gespeichert: anna hat dieses Exponat inzwischen geändert.", refusal);
        Assert.Contains("value=\"Bens Amphora\"", refusal);
        Assert.Contains("value=\"Annas Amphora\"", (await anna.GetAsync("studio/objekt?id=Amphora")).Html);
    }

    [Fact]
    public async Task Nothing_the_guide_could_not_read_is_published_and_the_page_says_where()
    {
        await using var host = await DemoHost.StartAsync();
        using var s = await SignedIn(host);
        using (var created = await s.PostAsync("studio/neu", ("id", "Leier"))) Assert.Equal(HttpStatusCode.Redirect, created.StatusCode);
        // The audio becomes info point 0 and the box info point 1, hence "addel:1:title" below.
        // The messages count from one, so the same two appear as "Infopunkt 1" and "Infopunkt 2".
        using (var audio = await s.SaveObjectAsync("Leier", "add:audio")) Assert.Equal(HttpStatusCode.Redirect, audio.StatusCode);
        using (var box = await s.SaveObjectAsync("Leier", "add:infoBox")) Assert.Equal(HttpStatusCode.Redirect, box.StatusCode);
        using (var block = await s.SaveObjectAsync("Leier", "addel:1:title")) Assert.Equal(HttpStatusCode.Redirect, block.StatusCode);
        // Taken after the draft was edited but before the attempt to publish, so that the
        // comparison below shows whether the refused publish changed what is served.
        var before = await Catalogue(host, "de");

        using var refused = await Publish(s);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, refused.StatusCode);
        var page = await s.BodyAsync(refused);
        Assert.Contains("Nicht veröffentlicht", page);
        Assert.Contains("Objekt „Leier“ › Infopunkt 1</a> (Deutsch): Die Datei fehlt.", WebUtility.HtmlDecode(page));
        Assert.Contains("Objekt „Leier“ › Infopunkt 2</a> (Deutsch): Ein Block ist leer; der Leitfaden überginge ihn.", WebUtility.HtmlDecode(page));
        Assert.True(JsonNode.DeepEquals(before, await Catalogue(host, "de")));
        // A refused publish must not leave a version folder behind, not even a partial one. The
        // versions folder itself has to exist, or GetDirectories throws.
        Assert.Empty(Directory.GetDirectories(Path.Combine(host.StateDirectory, "studio", "versions")));
    }

    /// <summary>
    /// Each row gives file name, bytes, declared type and a part of the expected message. The first
    /// three pair a good picture with a bad name: a path, a NUL, and 496 + 4 = 500 characters. The
    /// other three pair a good name with bad content: 30,000 × 30,000 is 900 megapixels against a
    /// limit of 64, then a PNG cut after 60 bytes, then HTML.
    /// </summary>
    public static TheoryData<string, byte[], string, string> BadUploads => new()
    {
        { "../../etc/passwd.png", Png(20, 10), "image/png", "Der Dateiname ist ungültig" },
        { "bild\0.png", Png(20, 10), "image/png", "Der Dateiname ist ungültig" },
        { new string('a', 496) + ".png", Png(20, 10), "image/png", "Der Dateiname ist ungültig" },
        { "bombe.png", Pictures.PngClaiming(30_000, 30_000), "image/png", "Das Bild hat 30000 × 30000 Pixel, mehr als 64 Megapixel." },
        { "halb.png", Png(200, 100)[..60], "image/png", "Die Datei ist kein JPEG- oder PNG-Bild." },
        { "brief.png", Encoding.UTF8.GetBytes("<html>kein Bild</html>"), "image/png", "Die Datei ist kein JPEG- oder PNG-Bild." },
    };

    [Theory]
    [MemberData(nameof(BadUploads))]
    public async Task A_picture_the_guide_would_not_keep_is_refused_with_a_message(string fileName, byte[] bytes, string type, string message)
    {
        await using var host = await DemoHost.StartAsync();
        using var s = await SignedIn(host);
        // The first info point of this exhibit already has elements 0 to 4, so the new slider is
        // element 5 and its upload field is p0.e5.upload. Changing the demo content there would
        // shift this index.
        using (var slider = await s.SaveObjectAsync("Amphora", "addel:0:image")) Assert.Equal(HttpStatusCode.Redirect, slider.StatusCode);
        using var upload = await s.SaveObjectAsync("Amphora", "save", files: [("p0.e5.upload", fileName, bytes, type)]);
        Assert.Equal(HttpStatusCode.BadRequest, upload.StatusCode);
        Assert.Contains(message, WebUtility.HtmlDecode(await s.BodyAsync(upload)));
        // A refused picture leaves no file behind, neither under its own name nor under a hash.
        Assert.Empty(Directory.GetFiles(Path.Combine(host.StateDirectory, "studio", "media")));
    }

    [Fact]
    public async Task Uploads_are_stored_under_their_content_hash_and_served_and_a_page_that_is_not_audio_is_refused()
    {
        await using var host = await DemoHost.StartAsync();
        using var s = await SignedIn(host);
        using (var slider = await s.SaveObjectAsync("Amphora", "addel:0:image")) Assert.Equal(HttpStatusCode.Redirect, slider.StatusCode);
        var png = Png(30, 40);
        using (var upload = await s.SaveObjectAsync("Amphora", "save", files: [("p0.e5.upload", "hoch.png", png, "image/png")]))
            Assert.Equal(HttpStatusCode.Redirect, upload.StatusCode);
        // The stored name is the SHA-256 of the bytes in lower-case hex plus the extension. The
        // uploaded name "hoch.png" plays no part in it, and the bytes must come back unchanged
        // from disk and over HTTP.
        var name = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(png)) + ".png";
        Assert.Equal(png, File.ReadAllBytes(Path.Combine(host.StateDirectory, "studio", "media", name)));
        Assert.Equal(png, await host.Client.GetByteArrayAsync("media/" + name));
        var (_, editor) = await s.GetAsync("studio/objekt?id=Amphora");
        Assert.Contains("/media/" + name, editor);
        // The portrait picture makes the preview's slider high.
        Assert.Contains("class=\"slider high\"", editor);

        // Name and declared type both say MP3, yet the content is a web page. The upload must be
        // judged by its bytes.
        var audioPage = Encoding.UTF8.GetBytes("<!DOCTYPE html><html>Anmeldung</html>");
        using var audio = await s.SaveObjectAsync("Amphora", "save", files: [("p1.file", "guide.mp3", audioPage, "audio/mpeg")]);
        Assert.Equal(HttpStatusCode.BadRequest, audio.StatusCode);
        Assert.Contains("Die Datei ist weder Audio noch Film, den der Leitfaden abspielen kann.", await s.BodyAsync(audio));
        var mp3 = new byte[] { 0x49, 0x44, 0x33, 4, 0, 0, 0, 0, 0, 0, 0xFF, 0xFB, 0x90, 0x64 };
        // The same field takes an upload with fitting content, so the refusal above was due to the
        // bytes and not to the field.
        using (var good = await s.SaveObjectAsync("Amphora", "save", files: [("p1.file", "neu.mp3", mp3, "audio/mpeg")]))
            Assert.Equal(HttpStatusCode.Redirect, good.StatusCode);
        Assert.Contains("/media/" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(mp3)) + ".mp3", (await s.GetAsync("studio/objekt?id=Amphora")).Html);
    }

    [Fact]
    public async Task An_upload_that_stops_half_way_changes_nothing_and_the_host_goes_on()
    {
        await using var host = await DemoHost.StartAsync();
        using var s = await SignedIn(host);
        // The request below goes over a bare socket, so the session's cookies have to be written
        // into its header by hand.
        var cookie = string.Join("; ", s.Cookies.GetAllCookies().Select(c => c.Name + "=" + c.Value));
        var uri = new Uri(host.BaseUrl);
        using (var tcp = new TcpClient())
        {
            await tcp.ConnectAsync(uri.Host, uri.Port);
            var stream = tcp.GetStream();
            // Announces 1,000,000 bytes of body, far more than is sent. The valid token comes in
            // the first part, so that a missing token is not the reason why nothing is kept.
            var head = "POST /studio/objekt?id=Amphora HTTP/1.1\r\nHost: " + uri.Authority + "\r\nCookie: " + cookie
                + "\r\nContent-Type: multipart/form-data; boundary=XyZ\r\nContent-Length: 1000000\r\n\r\n"
                + "--XyZ\r\nContent-Disposition: form-data; name=\"token\"\r\n\r\n" + s.Token + "\r\n"
                + "--XyZ\r\nContent-Disposition: form-data; name=\"p0.e2.upload\"; filename=\"x.png\"\r\nContent-Type: image/png\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            // Sends the first 500 bytes of the picture, so its encoded form must be at least that
            // long or AsMemory throws. Leaving the using block then closes the connection in the
            // middle of the part.
            await stream.WriteAsync(Png(300, 300).AsMemory(0, 500));
            await stream.FlushAsync();
        }
        // The host still answers, and nothing of the half upload was kept.
        var (status, html) = await s.GetAsync("studio/objekt?id=Amphora");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("Amphora aus Attika", html);
        Assert.Empty(Directory.GetFiles(Path.Combine(host.StateDirectory, "studio", "media")));
        // The curator has saved nothing before, so a draft file could come from the broken upload
        // alone.
        Assert.False(File.Exists(Path.Combine(host.StateDirectory, "studio", "draft.json")));
    }

    /// <summary>A draft of many exhibits, each titled in German and English, with an info box of a text and a picture.</summary>
    private static StudioDocument Exhibits(int count)
    {
        var d = new StudioDocument();
        for (int i = 0; i < count; i++)
        {
            // The number in the id equals the position in the list, so Objects[150] is
            // "Stück-150". The test of the large catalogue names its expected problems by this.
            var o = new StudioObject { Id = "Stück-" + i, Title = new Texts("Stück " + i) };
            o.Title["en"] = "Piece " + i;
            var box = new StudioPoint();
            // The text is element 0 and the picture element 1 of the box; the test that breaks
            // single exhibits reaches for them by these positions.
            box.Elements.Add(new StudioElement { Kind = ElementKinds.Text, Text = new Texts("Text „" + i + "“") });
            box.Elements.Add(new StudioElement { Kind = ElementKinds.Image, Images = [new StudioImage { Url = "{host}/media/bild" + i + ".png", Size = "0.5" }] });
            o.Points.Add(box);
            d.Objects.Add(o);
        }
        return d;
    }

    [Fact]
    public void A_large_catalogue_is_published_whole_and_its_problems_are_found_in_order_wherever_they_are()
    {
        var root = Directory.CreateTempSubdirectory("studio-large-").FullName;
        try
        {
            // Works on the store without a host. The content folder is created but left empty, so
            // the exhibits come from the change below alone.
            var layout = new ContentLayout(Path.Combine(root, "content"), Path.Combine(root, "state"));
            Directory.CreateDirectory(layout.ContentDirectory);
            var store = new StudioStore(layout);
            var exhibits = Exhibits(300);
            store.Change(d =>
            {
                d.Objects = exhibits.Objects;
                return null;
            });
            var (version, none) = store.Publish("anna", DateTimeOffset.UtcNow);
            Assert.Empty(none);
            // Compares each language's published bytes with those written directly from the same
            // exhibits, so a lost, doubled or reordered exhibit among the 300 shows up.
            foreach (var language in new[] { "de", "en" })
                Assert.Equal(StudioCatalogue.Write(exhibits, language), version!.Catalogues[language]);

            // Plants three problems far apart, and not in list order: an empty text at 150, a
            // repeated id at 299 and a picture without a file at 298.
            store.Change(d =>
            {
                d.Objects[150].Points[0].Elements[0].Text = new Texts();
                d.Objects[299].Id = d.Objects[3].Id;
                d.Objects[298].Points[0].Elements[1].Images[0].Url = "";
                return null;
            });
            var (refused, problems) = store.Publish("anna", DateTimeOffset.UtcNow);
            Assert.Null(refused);
            // Problems come in the order of the list, not in the order they were planted: 150,
            // 298, 299. The last is reported as "Stück-3" because exhibit 299 now carries that id.
            Assert.Equal(
                [("Stück-150", StudioTexts.EmptyBlock), ("Stück-298", StudioTexts.NoFile), ("Stück-3", StudioTexts.IdTwice)],
                problems.Select(p => (p.Problem.ObjectId, p.Problem.Message)));
            // The refusal keeps the very same version object published, and its folder 000001
            // stays the only one.
            Assert.Same(version, store.Published);
            Assert.Equal(["000001"], Directory.GetDirectories(store.VersionsDirectory).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// A size that parses as a number in the invariant culture is written as a JSON number, so
    /// "1.50" becomes 1.5, "007" becomes 7 and "1e3" becomes 1000. "viel" does not parse and stays
    /// a string.
    /// </summary>
    [Theory]
    [InlineData("0.25")]
    [InlineData("1.50")]
    [InlineData("10")]
    [InlineData("0")]
    [InlineData("007")]
    [InlineData("0.0001")]
    [InlineData("0.00001")]
    [InlineData("123456789012345")]
    [InlineData("1234567890123456")]
    [InlineData("0.1234567890123456")]
    [InlineData("1e3")]
    [InlineData("+2")]
    [InlineData("-1.5")]
    [InlineData("2.")]
    [InlineData("viel")]
    public void A_size_is_written_as_the_number_it_reads_as(string size)
    {
        var d = new StudioDocument();
        // One exhibit with one audio point puts the size at the very end of the JSON, where the
        // assertion below can find it.
        d.Objects.Add(new StudioObject { Id = "Leier", Points = [new StudioPoint { Type = PointKinds.Audio, Url = "{host}/media/leier.mp3", Size = size }] });
        var written = Encoding.UTF8.GetString(StudioCatalogue.Write(d, "de"));

        var expected = new System.Buffers.ArrayBufferWriter<byte>();
        // Works out the expected form by parsing to a double and letting Utf8JsonWriter format it,
        // so the studio's output must match that writer character for character.
        using (var w = new System.Text.Json.Utf8JsonWriter(expected))
        {
            if (double.TryParse(size, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var mb)) w.WriteNumberValue(mb);
            else w.WriteStringValue(size);
        }
        // The tail closes, in turn, the info point, the list of info points, the exhibit, the list
        // of exhibits and the catalogue. It also shows that nothing is written after the size.
        Assert.EndsWith("\"size\":" + Encoding.UTF8.GetString(expected.WrittenSpan) + "}]}]}", written);
    }

    [Fact]
    public async Task Two_publishes_at_once_give_two_whole_versions()
    {
        await using var host = await DemoHost.StartAsync();
        using var anna = await SignedIn(host, "anna");
        using var ben = await SignedIn(host, "ben");
        await CreateVase(anna);
        // Both tokens are fetched beforehand, and the posts are sent without the Publish helper,
        // whose own page fetch would pull the two requests apart.
        await anna.GetAsync("studio");
        await ben.GetAsync("studio");
        var both = await Task.WhenAll(anna.PostAsync("studio/veroeffentlichen"), ben.PostAsync("studio/veroeffentlichen"));
        Assert.All(both, r => Assert.Equal(HttpStatusCode.Redirect, r.StatusCode));
        // Sorted, because the file system promises no order. The exact comparison below also fails
        // if both publishes share a number or leave an extra folder.
        var versions = Directory.GetDirectories(Path.Combine(host.StateDirectory, "studio", "versions")).Select(Path.GetFileName).Order().ToList();
        Assert.Equal(["000001", "000002"], versions);
        // Parses each catalogue file of both versions and looks for the vase in it, so a file
        // mixed or cut by the simultaneous writes would fail.
        foreach (var v in versions)
            foreach (var file in Directory.GetFiles(Path.Combine(host.StateDirectory, "studio", "versions", v!), "catalogue.*.json"))
                Assert.Equal("Vase", Guide.Content.Catalogue.GetJsonNodeForID(JsonNode.Parse(File.ReadAllText(file)), "Vase")["id"].Value);
    }

    [Fact]
    public async Task A_state_folder_that_refuses_the_write_gives_a_message_and_the_served_catalogue_stays()
    {
        await using var host = await DemoHost.StartAsync();
        using var s = await SignedIn(host);
        await CreateVase(s);
        using (var first = await Publish(s)) Assert.Equal(HttpStatusCode.Redirect, first.StatusCode);
        // The English catalogue of the first version, kept to show that the failed publish leaves
        // it served, although its folder is then no longer at its usual path.
        var before = await Catalogue(host, "en");
        // The versions folder turns into a file: every write below it fails, as on a full disk.
        var versions = Path.Combine(host.StateDirectory, "studio", "versions");
        Directory.Move(versions, versions + ".kept");
        File.WriteAllText(versions, "");
        // The draft itself is sound, so the error status comes from the failed write and not from
        // the check for problems.
        using var refused = await Publish(s);
        Assert.Equal(HttpStatusCode.InsufficientStorage, refused.StatusCode);
        Assert.Contains("Der Server konnte es nicht speichern; nichts wurde geändert.", await s.BodyAsync(refused));
        Assert.True(JsonNode.DeepEquals(before, await Catalogue(host, "en")));
    }

    [Fact]
    public async Task Texts_with_markup_are_shown_as_text_in_the_studio()
    {
        await using var host = await DemoHost.StartAsync();
        using var s = await SignedIn(host);
        using (var saved = await s.SaveObjectAsync("Amphora", "save", [("title.de", "<script>alert('x')</script>")]))
            Assert.Equal(HttpStatusCode.Redirect, saved.StatusCode);
        // The title appears in the list of exhibits and in the editor, and each page has to escape
        // it for itself.
        foreach (var path in new[] { "studio", "studio/objekt?id=Amphora" })
        {
            var (_, html) = await s.GetAsync(path);
            // Looks at the whole page, so a bare script tag of the studio's own would fail here
            // too.
            Assert.DoesNotContain("<script>", html);
            Assert.Contains("&lt;script&gt;", html);
        }
    }

    [Fact]
    public async Task The_interface_speaks_english_when_asked_and_every_studio_text_has_an_english_entry()
    {
        // Needs no host: it goes through the studio's texts and fails with those that lack an
        // English entry, so a new text has to be added together with its translation.
        Assert.DoesNotContain(StudioTexts.All(), t => !StudioTexts.HasEnglish(t));
        await using var host = await DemoHost.StartAsync();
        using var s = await SignedIn(host, "anna", "en-GB");
        var (_, html) = await s.GetAsync("studio");
        Assert.Contains("<html lang=\"en\">", html);
        // Decoded first, because the page may write the apostrophe as an entity.
        Assert.Contains("Curators' studio", WebUtility.HtmlDecode(html));
        Assert.Contains("Sign out (anna)", html);
        // The session still sends "en-GB"; the ui parameter in the address takes precedence over
        // that header.
        var (_, german) = await s.GetAsync("studio?ui=de");
        Assert.Contains("Abmelden (anna)", german);
    }

    [Fact]
    public async Task A_curator_is_added_on_the_command_line_with_the_password_from_standard_input()
    {
        var state = Directory.CreateTempSubdirectory("curator-state-").FullName;
        try
        {
            (int Code, string Out, string Err) Run(string name, string input)
            {
                // Runs the built host as a separate process, so argument handling, exit code and
                // output are tested as a user meets them. It needs dotnet on the path and
                // ContentHost.dll beside the tests.
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
                foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "ContentHost.dll"), "--state", state, "--add-curator", name }) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                p.StandardInput.WriteLine(input);
                // Closing the input marks its end, so a process that reads on does not wait for
                // more.
                p.StandardInput.Close();
                // Both outputs are read at the same time and before waiting for the exit. A
                // process whose output pipe fills up while nobody reads it would stall until the
                // 30 seconds are over.
                var stdout = p.StandardOutput.ReadToEndAsync();
                var stderr = p.StandardError.ReadToEndAsync();
                Assert.True(p.WaitForExit(30_000));
                return (p.ExitCode, stdout.Result, stderr.Result);
            }
            // "kurz" has four characters, below the minimum of eight. The refusal gives exit code
            // 2 and must leave the name free to be added with the next call.
            var shortPassword = Run("clara", "kurz");
            Assert.Equal(2, shortPassword.Code);
            Assert.Contains("at least 8 characters", shortPassword.Err);
            var added = Run("clara", "Depot-Schluessel");
            Assert.Equal(0, added.Code);
            var accounts = new CuratorAccounts(state);
            Assert.True(accounts.Verify("clara", "Depot-Schluessel"));
            // Differs from the right password in the case of a single letter, which must be enough
            // to fail. The file is then searched to show that the password is not kept in plain
            // text.
            Assert.False(accounts.Verify("clara", "Depot-schluessel"));
            Assert.DoesNotContain("Depot-Schluessel", File.ReadAllText(Path.Combine(state, "studio", CuratorAccounts.FileName)));
        }
        finally
        {
            Directory.Delete(state, recursive: true);
        }
    }

    [Fact]
    public async Task The_demo_catalogue_read_into_the_studio_and_written_again_reads_as_before()
    {
        var text = await File.ReadAllTextAsync(Path.Combine(DemoFiles.Directory, "exhibit.json"));
        // A caption given as null keeps the page's empty caption; the studio leaves such a caption out, which the guide shows alike.
        // A player without a title gets null from the studio, which hides the empty title line.
        var tree = System.Text.Json.Nodes.JsonNode.Parse(text.Replace(",\n                  \"title\": null", "", StringComparison.Ordinal))!;
        // Brings the players of the demo file into the form the studio writes, since the final
        // comparison is one of text and would fail on differences that do not matter.
        foreach (var o in tree["objects"]!.AsArray())
        {
            var points = o!["infoPoints"]!.AsArray();
            for (int i = 0; i < points.Count; i++)
            {
                var p = points[i]!.AsObject();
                // Other kinds of info point stay as they are in the file and must survive the
                // round trip unaided.
                if ((string?)p["type"] is not ("audio" or "video")) continue;
                // Rebuilt in the studio's order of type, url, title and size, dropping other
                // properties; a player with just type and url gets a title of null. The values are
                // cloned because a JsonNode can have no more than one parent.
                var player = new System.Text.Json.Nodes.JsonObject { ["type"] = p["type"]!.DeepClone(), ["url"] = p["url"]!.DeepClone(), ["title"] = p["title"]?.DeepClone() };
                // Unlike the title, a missing size is left out instead of written as null.
                if (p["size"] is { } size) player["size"] = size.DeepClone();
                points[i] = player;
            }
        }
        // Passes through text, because the tree above belongs to System.Text.Json while the
        // studio's import takes the platform's own JsonNode.
        var original = JsonNode.Parse(tree.ToJsonString());
        var document = StudioCatalogue.Import(original);
        var written = JsonNode.Parse(StudioCatalogue.Write(document, "de"));
        // The written catalogue must also pass the check for problems; a faithful copy that the
        // check objects to would not be enough.
        Assert.Empty(CatalogueCheck.Check(StudioCatalogue.Write(document, "de")));
        Assert.Equal(original.ToJson(true), written.ToJson(true));
    }
}
