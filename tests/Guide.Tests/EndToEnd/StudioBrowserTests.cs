/*
 * Drives the studio through a headless Chromium as one scenario: sign in, create the object
 * Globus, give it texts and pictures, preview, publish, then meet a refused publish. The order
 * matters, because each step works on what the host kept from the step before. Submit carries the
 * clicks that must succeed; the refused publish waits for its own navigation, since it expects an
 * error status. Once the browser is closed, one guide run per culture reads the content from the
 * same host and checks title and caption.
 */
using Platform.Imaging;
using PuppeteerSharp;
using Guide.Tests.Window;

namespace Guide.Tests.EndToEnd;

/// <summary>
/// A curator in a real Chromium writes an exhibit in the studio, in German and English, and
/// publishes it; the guide in its own process then shows it in the device's language.
/// </summary>
[Collection("Window")]
public class StudioBrowserTests
{
    private const string Chromium = "/usr/bin/chromium";
    /// <summary>
    /// The title and the caption are both looked up under this one path, so it names the container
    /// of the box's content, not a single label.
    /// </summary>
    private const string Box = "InfoBoxGlobus/Body/Scroll/Viewport/Content";

    [Fact]
    public async Task A_curator_writes_and_publishes_an_exhibit_and_guides_show_it_in_their_language()
    {
        // Checked before the host starts, so a machine without the browser fails here with a hint
        // instead of at the launch.
        Assert.True(File.Exists(Chromium), "Chromium is not installed; scripts/setup.sh installs it");
        await using var host = await DemoHost.StartAsync(o =>
        {
            // The globe starts without a catalogue object: the curator writes it from nothing.
            var catalogue = Path.Combine(o.ContentDirectory, "exhibit.json");
            var tree = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(catalogue))!;
            var objects = tree["objects"]!.AsArray();
            // First throws if the demo catalogue has no Globus, so a changed catalogue fails here
            // and not later, when the curator creates the id.
            objects.Remove(objects.First(x => (string?)x!["id"] == "Globus"));
            File.WriteAllText(catalogue, tree.ToJsonString());
            // A null result counts as success here; the name and password must match those typed
            // into the sign-in form below.
            Assert.Null(new ContentHost.Studio.CuratorAccounts(o.StateDirectory!).Set("anna", "Globus-2026"));
        });
        // An unset or empty variable falls back to the host's state folder, where the screenshots
        // are removed with the host.
        var shots = Environment.GetEnvironmentVariable("STUDIO_SCREENSHOTS") is { Length: > 0 } keep ? keep : host.StateDirectory;
        Directory.CreateDirectory(shots);
        var pictures = Path.Combine(host.StateDirectory, "upload");
        Directory.CreateDirectory(pictures);
        var portrait = Path.Combine(pictures, "globus hoch.png");
        var landscape = Path.Combine(pictures, "globus quer.png");
        // 300 by 400 is upright and 400 by 300 is wide; the check for the high slider below needs
        // this mix.
        using (var p = PixelImage.Create(300, 400, 0x3060C0FF)) File.WriteAllBytes(portrait, p.EncodePng());
        using (var p = PixelImage.Create(400, 300, 0xC08030FF)) File.WriteAllBytes(landscape, p.EncodePng());

        // The block closes Chromium before the host is disposed, because the browser's profile
        // lies in the host's state folder.
        await using (var browser = await LaunchAsync(Path.Combine(host.StateDirectory, "chromium")))
        {
            var page = await browser.NewPageAsync();
            await page.SetViewportAsync(new ViewPortOptions { Width = 1100, Height = 900 });
            await page.SetExtraHttpHeadersAsync(new Dictionary<string, string> { ["Accept-Language"] = "de-DE,de;q=0.9" });
            await page.GoToAsync(host.BaseUrl + "/studio");
            // Without a session, /studio leads to the sign-in page; ReturnUrl holds the escaped
            // /studio, to which the sign-in then returns.
            Assert.EndsWith("/studio/anmelden?ReturnUrl=%2Fstudio", page.Url);
            await page.ScreenshotAsync(Path.Combine(shots, "signin.png"));
            await page.TypeAsync("#name", "anna");
            await page.TypeAsync("#password", "Globus-2026");
            await Submit(page, "form.signin button[type=submit]");
            Assert.Equal(host.BaseUrl + "/studio", page.Url);

            // The id must be Globus, because the guide script below taps Objects/Globus and
            // expects InfoBoxGlobus.
            await page.TypeAsync("#new-id", "Globus");
            await Submit(page, "form[action='/studio/neu'] button");
            Assert.Contains("/studio/objekt?id=Globus", page.Url);
            await page.TypeAsync("#title-de", "Himmelsglobus");
            await page.TypeAsync("#title-en", "Celestial globe");
            // The add buttons submit and reload the page, so the titles typed just before must
            // survive the round trip; they are checked only in the guide runs at the end.
            await Submit(page, "button[value='add:infoBox']");
            // The text added here becomes e0 and the image added after it e1, both in info point
            // p0, so swapping the two steps would break the selectors below.
            await Submit(page, "button[value='addel:0:text']");
            // The tags are typed literally. The preview check below reads textContent, which gives
            // escaped tags back as typed; a real script element would leave only alert(1) there.
            await page.TypeAsync("#p0-e0-de", "Ein Globus mit <script>alert(1)</script> den Sternbildern.");
            await Submit(page, "button[value='addel:0:image']");
            // This only selects the files in the input; the save that follows sends them.
            var upload = (IElementHandle)await page.QuerySelectorAsync("#p0-e1-upload");
            await upload.UploadFileAsync(portrait, landscape);
            await Submit(page, "button[value='save']");
            Assert.Contains("Gespeichert.", await page.EvaluateExpressionAsync<string>("document.querySelector('[role=status]').textContent"));
            Assert.Equal(2, await page.EvaluateExpressionAsync<int>("document.querySelectorAll('.preview .slider figure').length"));
            // One portrait picture makes the whole slider high, as in the guide.
            Assert.Equal(1, await page.EvaluateExpressionAsync<int>("document.querySelectorAll('.preview .slider.high').length"));
            // The script typed into the text is shown as text, not run.
            Assert.Contains("<script>alert(1)</script>", await page.EvaluateExpressionAsync<string>("document.querySelector('.preview p').textContent"));
            // The caption fields belong to pictures already uploaded, so they are filled after the
            // first save and need a second one.
            await page.TypeAsync("#p0-e1-i0-de", "Die Nordhalbkugel");
            await page.TypeAsync("#p0-e1-i0-en", "The northern hemisphere");
            await Submit(page, "button[value='save']");
            await page.ScreenshotAsync(Path.Combine(shots, "editor.png"), new ScreenshotOptions { FullPage = true });
            // Cutting the fragment keeps the added parameter in the query; placed after a # it
            // would not reach the server.
            await page.GoToAsync(page.Url.Split('#')[0] + "&vorschau=en#preview-h");
            await page.ScreenshotAsync(Path.Combine(shots, "preview-en.png"));

            await page.GoToAsync(host.BaseUrl + "/studio");
            await Submit(page, "form[action='/studio/veroeffentlichen'] button");
            Assert.Contains("Veröffentlicht als Version 1.", await page.EvaluateExpressionAsync<string>("document.querySelector('[role=status]').textContent"));
            await page.ScreenshotAsync(Path.Combine(shots, "exhibits.png"), new ScreenshotOptions { FullPage = true });
            await page.SetViewportAsync(new ViewPortOptions { Width = 390, Height = 844 });
            await page.GoToAsync(host.BaseUrl + "/studio?ui=en");
            await page.ScreenshotAsync(Path.Combine(shots, "exhibits-phone-en.png"));
            await page.GoToAsync(host.BaseUrl + "/studio/versionen");
            await page.ScreenshotAsync(Path.Combine(shots, "versions-phone-en.png"));

            // An audio guide without its file is not published; the page says where it is.
            await page.SetViewportAsync(new ViewPortOptions { Width = 1100, Height = 700 });
            // ui=de undoes the ui=en used above, since the problem text expected below is German.
            await page.GoToAsync(host.BaseUrl + "/studio/objekt?id=Globus&ui=de");
            // The click alone stores the audio point, as the page is left without a save. It has
            // index 1 after the info box at index 0, and the message counts from one: Infopunkt 2.
            await Submit(page, "button[value='add:audio']");
            await page.GoToAsync(host.BaseUrl + "/studio");
            // Submit cannot be used here, because it fails on any status outside the 2xx range and
            // 422 is the expected one.
            var refused = page.WaitForNavigationAsync();
            await page.ClickAsync("form[action='/studio/veroeffentlichen'] button");
            Assert.Equal(System.Net.HttpStatusCode.UnprocessableEntity, (await refused).Status);
            Assert.Contains("Objekt „Globus“ › Infopunkt 2 (Deutsch): Die Datei fehlt.", await page.EvaluateExpressionAsync<string>("document.querySelector('ul.problems').textContent"));
            await page.ScreenshotAsync(Path.Combine(shots, "publish-refused.png"));
        }

        // The runs come after the refused publish and must still find the title and caption
        // published before it.
        foreach (var (culture, title, caption) in new[] { ("en-US", "Celestial globe", "The northern hemisphere"), ("de-DE", "Himmelsglobus", "Die Nordhalbkugel") })
        {
            using var run = new GuideRun { SettingsJson = GuideRun.HostSettings(host.BaseUrl) };
            var result = run.Run($"""
                {VisitorRun.Relocalise}
                tap Objects/Globus:Model.infoButton
                wait 0.4
                expect InfoBoxGlobus true
                expect-text {Box} "{title}"
                expect-text {Box} "{caption}"
                screenshot {Path.Combine(shots, "guide-" + culture + ".png")}
                """, headless: false, scene: "ARKitWorldMap", timeoutSeconds: 120, "--culture", culture);
            Assert.True(result.ExitCode == 0, culture + ": " + result.Report);
        }
    }

    /// <summary>Clicks a submit button and waits for the page it leads to.</summary>
    private static async Task Submit(IPage page, string selector)
    {
        // The wait starts before the click; started afterwards, it could miss a quick navigation
        // and run into its time-out.
        var navigation = page.WaitForNavigationAsync();
        await page.ClickAsync(selector);
        var response = await navigation;
        // The message is built on success too, so the body is read each time; on failure it shows
        // what the host answered.
        Assert.True(response.Ok, $"{selector}: {response.Status} {await response.TextAsync()}");
    }

    /// <summary>Starts Chromium with a fresh profile in the given folder (removed with the host's).</summary>
    private static Task<IBrowser> LaunchAsync(string profile)
    {
        var args = new List<string>
        {
            // The machine's network is closed: without these Chromium keeps calling out and waiting.
            "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync",
        };
        // Chromium refuses to start as root while its sandbox is on.
        if (Environment.UserName == "root") args.Add("--no-sandbox");
        // The caller owns the browser and must dispose it. CreateDirectory makes the profile
        // folder if needed and gives its full path.
        return Puppeteer.LaunchAsync(new LaunchOptions
        {
            ExecutablePath = Chromium,
            Headless = true,
            Args = [.. args],
            UserDataDir = Directory.CreateDirectory(profile).FullName,
        });
    }
}
