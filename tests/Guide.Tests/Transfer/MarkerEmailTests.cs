/*
 * Checks the marker request at three depths: the address check alone, that check beside the mail
 * script of a running demo host, and the home scene's whole form worked by a simulated finger. A
 * scene test needs its server's address first, because HomeStage takes it in the constructor as
 * the content host and then loads the scene. Send taps through the form, and
 * NotificationsUntilClosed runs frames until the message has gone. After that the test compares
 * the messages seen with what reached the outbox or the stub server.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Guide.App.Host;
using Guide.Content;
using Guide.Scenes;
using Guide.Transfer;
using Platform.Host;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using Platform.Ui.Controls;

namespace Guide.Tests.Transfer;

/// <summary>
/// The marker request: the address check and its agreement with the content host's mail script,
/// and the home scene's form worked by a finger, over loopback to the real host or a test server.
/// </summary>
public class MarkerEmailTests
{
    /// <summary>Addresses, whether the guide sends them, and whether the mail script takes them.</summary>
    public static TheoryData<string, bool, bool> Addresses => new()
    {
        { "besucher@example.org", true, true },
        { "Gast.Name@Example.ORG", true, true },
        { "gast@museum.info", true, true },
        { "Jürgen.Groß@museum-köln.de", true, true },
        { "visitor_1@mail.example.museum", true, true },
        { "gast@museum.abcde", true, true },
        { "besucher@example.online", true, true },
        { "gast@example." + new string('x', 63), true, true },
        { "gast@example." + new string('x', 64), false, false },
        { "a+b@example.org", true, true },
        { "gast+liste@mail.example.museum", true, true },
        { "a-b@[127.0.0.1]", true, true },
        { " gast@example.org", false, false },
        { "gast@example.org ", false, false },
        { "a@b.123", false, false },
        { "a@1.2.3.4", false, false },
        { "a@[1.2.3.4", false, false },
        { "a..b@example.org", false, false },
        { ".a@example.org", false, false },
        { "a.@example.org", false, false },
        { "a@-example.org", false, false },
        { "a@b_c.example.org", false, false },
        { "gast@example.org\n", false, false },
        { "gast@example.org\r\nBcc: alle@example.org", false, false },
        { "\"gast\"@example.org", false, false },
        { "a@b.c", false, false },
        { "a@b", false, false },
        { "", false, false },
    };

    /// <summary>
    /// Both columns agree in each row, so a rule changed on one side alone turns up as a failing
    /// row. The endings of 63 and 64 letters sit on either side of the longest permitted domain
    /// label: the first is taken, the second refused by both.
    /// </summary>
    [Theory]
    [MemberData(nameof(Addresses))]
    public async Task The_guide_sends_only_addresses_that_the_mail_script_takes(string address, bool sent, bool taken)
    {
        Assert.Equal(sent, MarkerEmailController.IsValidEmail(address));
        await using var host = await DemoHost.StartAsync();
        // Posted past the guide's own form, so the script also has to judge the addresses the
        // guide would hold back. Form encoding carries line breaks and quotes to it intact.
        var form = new FormUrlEncodedContent([new("email", address), new("lang", "DE")]);
        using var answer = await host.Client.PostAsync("ZAV/SendMail/sendMail.php", form);
        Assert.Equal(taken ? HttpStatusCode.OK : HttpStatusCode.BadRequest, answer.StatusCode);
    }

    /// <summary>
    /// The domain repeats "a-" a hundred times and ends in "!", which belongs in no address, so a
    /// match can fail only after much trying. No clock is read here: the check has to come back
    /// with false, and an exception escaping from it would fail the test too.
    /// </summary>
    [Fact]
    public void A_pathological_address_is_refused_within_the_match_time_limit()
    {
        var address = new string('a', 40) + "@" + string.Concat(Enumerable.Repeat("a-", 100)) + "!";
        Assert.False(MarkerEmailController.IsValidEmail(address));
    }

    /// <summary>The home scene in a world; its finger works frame by frame on the world's clock.</summary>
    private sealed class HomeStage : IDisposable
    {
        /// <summary>
        /// Set only with the real clock; null is what makes Frame step the simulated one.
        /// </summary>
        private readonly FramePacer? pacer;

        /// <summary>
        /// The scene is loaded after the culture, the language file, the deployment and the input
        /// source are in place, so that it is built with all of them. Callers must have their
        /// server running before this.
        /// </summary>
        public HomeStage(string culture, string contentHost, bool realClock)
        {
            Culture = new DeviceCulture(culture);
            World = new GuideWorld(realClock);
            var resources = Path.Combine(World.AssetsPath, "Resources");
            Directory.CreateDirectory(resources);
            File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "lang.json"), Path.Combine(resources, "lang.json"));
            World.Deployment = Deployment.ForHost(contentHost);
            if (realClock) pacer = new FramePacer(60);
            // Taps and waits move the stage on through Frame, at 1/60 s a step, so the scene keeps
            // running while the finger is busy.
            Finger = new Finger(new ScriptedInputSource(), Frame, 1f / 60f);
            InputState.For(World.Runtime).Source = Finger.Input;
            World.Runtime.Scenes.Register(HomeScene.Name, HomeScene.Build);
            SceneManager.LoadScene(HomeScene.Name);
            // One frame runs between loading the scene and looking up its controller.
            Frame();
            Mail = EngineObject.FindObjectOfType<MarkerEmailController>()!;
        }

        public DeviceCulture Culture { get; }
        public GuideWorld World { get; }
        public Finger Finger { get; }
        public MarkerEmailController Mail { get; }
        /// <summary>The notification's text while it is on screen: the notification and the label's pill shown.</summary>
        public string Notification => Mail.notificationText!.GameObject.ActiveInHierarchy ? Mail.notificationText.Text : "";

        /// <summary>
        /// On the simulated clock a frame counts as 1/60 s however quickly it runs, so long waits
        /// cost little. On the real clock the pacer holds the loop to 60 frames a second, which
        /// gives answers over loopback time to arrive.
        /// </summary>
        public void Frame()
        {
            if (pacer == null) World.Runtime.Step(1f / 60f);
            else
            {
                World.Runtime.RunFrame();
                pacer.WaitForNextFrame();
            }
        }

        public GameObject Find(string name) => GameObject.Find(name)!;

        /// <summary>Opens the form, types the address into its field and presses send.</summary>
        public void Send(string address)
        {
            Finger.Tap(Find("MarkerButton"));
            Finger.Tap(Find("EmailInput"));
            Finger.Input.Type(address);
            // Gives the field a frame to take up the typed characters before send is pressed.
            Frame();
            Finger.Tap(Find("SendButton"));
        }

        /// <summary>
        /// The notification texts in the order the frames drew them, until the notification has
        /// closed after the last one.
        /// </summary>
        public List<string> NotificationsUntilClosed(double guardSeconds = 30)
        {
            var seen = new List<string>();
            string drawn = "";
            // Runs in the render phase, so it notes what a frame drew. A text is added only if it
            // differs from the last entry: sixty frames of one message make one entry, and a
            // message that returns after another is listed again.
            void Record()
            {
                drawn = Notification;
                if (drawn.Length > 0 && (seen.Count == 0 || seen[^1] != drawn)) seen.Add(drawn);
            }
            World.Runtime.RenderPhase += Record;
            // The loop ends once something has been seen and the latest frame drew nothing, so a
            // message that is slow to appear does not end it, but a blank frame between two
            // messages would. The guard counts real seconds; when it runs out, the list so far is
            // returned and the caller's comparison fails instead of the test hanging.
            var watch = System.Diagnostics.Stopwatch.StartNew();
            try
            {
                while (watch.Elapsed.TotalSeconds < guardSeconds && !(seen.Count > 0 && drawn.Length == 0)) Frame();
            }
            finally { World.Runtime.RenderPhase -= Record; }
            return seen;
        }

        /// <summary>
        /// Undoes the constructor in reverse: the world goes while its culture is still set.
        /// </summary>
        public void Dispose()
        {
            World.Dispose();
            Culture.Dispose();
        }
    }

    [Theory]
    [InlineData("de-DE", "DE", MarkerEmailController.SendingInfo, MarkerEmailController.SentInfo, "Ihr Marker für die Ausstellung")]
    [InlineData("en-US", "EN", "Sending the marker...", "The marker has been sent.\nPlease check your inbox.", "Your marker for the exhibition")]
    public async Task A_request_from_the_home_scene_arrives_in_the_outbox_with_the_marker(string culture, string lang, string sending, string sent, string subject)
    {
        await using var host = await DemoHost.StartAsync();
        using var stage = new HomeStage(culture, host.BaseUrl, realClock: true);

        stage.Send("besucher@example.org");

        Assert.Equal([sending, sent], stage.NotificationsUntilClosed());
        // The text is emptied, not merely hidden, while the address stays in the field for another
        // press.
        Assert.Equal("", stage.Mail.notificationText!.Text);
        Assert.Equal("besucher@example.org", stage.Mail.emailInputField!.Text);
        // Exactly one file may lie in the outbox, so a request sent twice fails here as well.
        var mail = JsonDocument.Parse(File.ReadAllText(Assert.Single(Directory.GetFiles(host.Outbox)))).RootElement;
        Assert.Equal("besucher@example.org", mail.GetProperty("to").GetString());
        Assert.Equal(lang, mail.GetProperty("language").GetString());
        Assert.Equal(subject, mail.GetProperty("subject").GetString());
        Assert.Equal("ZAV-Marker.png", mail.GetProperty("attachment").GetString());
    }

    [Fact]
    public async Task A_second_press_while_the_marker_is_being_sent_sends_nothing_and_a_press_after_it_sends_again()
    {
        await using var host = await DemoHost.StartAsync();
        using var stage = new HomeStage("de-DE", host.BaseUrl, realClock: true);

        stage.Send("besucher@example.org");
        // Proves that the second tap falls while the first request is still under way; otherwise
        // the test would show nothing.
        Assert.Equal(MarkerEmailController.SendingInfo, stage.Notification);
        stage.Finger.Tap(stage.Find("SendButton"));
        var shown = stage.NotificationsUntilClosed();
        Assert.Equal([MarkerEmailController.SendingInfo, MarkerEmailController.SentInfo], shown);
        Assert.Single(Directory.GetFiles(host.Outbox));

        // Nothing is typed again: the form is still open and the field has kept the address, so
        // the outbox goes from one mail to two.
        stage.Finger.Tap(stage.Find("SendButton"));
        Assert.Equal([MarkerEmailController.SendingInfo, MarkerEmailController.SentInfo], stage.NotificationsUntilClosed());
        Assert.Equal(2, Directory.GetFiles(host.Outbox).Length);
    }

    /// <summary>
    /// A French and a Chinese device both ask for the English mail.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "DE")]
    [InlineData("fr-FR", "EN")]
    [InlineData("zh-CN", "EN")]
    public async Task The_request_is_a_url_encoded_form_of_the_address_as_typed_and_the_language(string culture, string lang)
    {
        await using var server = await LoopbackServer.StartAsync(Reply.Text("OK"));
        using var stage = new HomeStage(culture, server.BaseUrl, realClock: true);

        stage.Send("Jürgen.Groß@museum-köln.de");
        stage.NotificationsUntilClosed();

        var request = Assert.Single(server.Received);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/ZAV/SendMail/sendMail.php", request.Path);
        Assert.StartsWith("application/x-www-form-urlencoded", request.Header("Content-Type"));
        // Split first and decoded afterwards, because an "&" or "=" within a value arrives
        // percent-encoded and cannot cut it. Reading the body as ASCII turns an umlaut sent raw
        // into "?", which then fails the comparison.
        var fields = Encoding.ASCII.GetString(request.Body).Split('&').Select(p => p.Split('='))
            .ToDictionary(p => p[0], p => WebUtility.UrlDecode(p[1]));
        Assert.Equal(new Dictionary<string, string> { ["email"] = "Jürgen.Groß@museum-köln.de", ["lang"] = lang }, fields);
    }

    [Theory]
    [InlineData("gast@example.org\n", "gast@example.org")]
    [InlineData("gast@example.org\r\nBcc: alle@example.org", null)]
    [InlineData("gast@example.org>\r\nSubject: Gewinn", null)]
    [InlineData("gast@example.org\nX-Extra:1", null)]
    [InlineData("\"gast\"@example.org", null)]
    [InlineData("gast+liste@example.org", "gast+liste@example.org")]
    [InlineData(" gast@example.org", null)]
    public async Task An_address_with_line_breaks_quotes_or_header_text_never_reaches_the_mail_script_with_them(string pasted, string? sentAs)
    {
        await using var server = await LoopbackServer.StartAsync(Reply.Text("OK"));
        using var stage = new HomeStage("de-DE", server.BaseUrl, realClock: true);
        stage.Finger.Tap(stage.Find("MarkerButton"));
        // As a paste puts it into the field; the one-line field drops line breaks.
        stage.Mail.emailInputField!.Text = pasted;
        stage.Finger.Tap(stage.Find("SendButton"));

        var shown = stage.NotificationsUntilClosed();
        if (sentAs == null)
        {
            Assert.Equal([MarkerEmailController.InvalidAddressInfo], shown);
            Assert.Empty(server.Received);
        }
        else
        {
            Assert.Equal([MarkerEmailController.SendingInfo, MarkerEmailController.SentInfo], shown);
            // Compared undecoded: the plus in "gast+liste" has to travel as %2B, since a bare plus
            // would be read as a space.
            Assert.Equal("email=" + WebUtility.UrlEncode(sentAs) + "&lang=DE", Encoding.ASCII.GetString(Assert.Single(server.Received).Body));
        }
    }

    [Fact]
    public async Task Without_a_server_and_past_the_time_limit_the_visitor_reads_the_failure_text()
    {
        // Closed before the second stage is built, so the two cultures do not overlap.
        using (var stage = new HomeStage("en-US", LoopbackServer.ClosedPort(), realClock: true))
        {
            stage.Send("besucher@example.org");
            Assert.Equal(["Sending the marker...", "Sending failed. Please make sure there is an internet connection."], stage.NotificationsUntilClosed());
            Assert.Contains(stage.World.LogSink.Lines, l => l.Contains("Cannot connect to destination host", StringComparison.Ordinal));
        }

        await using var silent = await LoopbackServer.StartAsync(Reply.Silent);
        using var waiting = new HomeStage("de-DE", silent.BaseUrl, realClock: false);
        waiting.Send("besucher@example.org");
        // One second before the request, then ten of frames while it gets no answer.
        waiting.Finger.Wait(10.5f);
        // The limit falls at about 11 s on the simulated clock: at 10.5 s the guide is still
        // sending, at 11.5 s the failure is shown, and at 14.5 s the notification has closed.
        Assert.Equal(MarkerEmailController.SendingInfo, waiting.Notification);
        waiting.Finger.Wait(1f);
        Assert.Equal(MarkerEmailController.FailedInfo, waiting.Notification);
        waiting.Finger.Wait(3f);
        Assert.Equal("", waiting.Notification);
    }
}
