/*
 * Checks ToolsHandler and its neighbours: opening web addresses, pointer hits, fades, animator
 * readings, button copies, delayed activation, and the browser and movie panels. xUnit makes a
 * fresh instance of the class per test case, so the fields build a new GuideWorld and the
 * constructor adds scripted input and a ToolsHandler. Tests then call the code, advance time with
 * world.Frames where the effect needs it, and read the resulting objects or the log.
 * ExternalOpener.Launch is static, so the constructor swaps it for a recorder and Dispose puts it
 * back.
 */
using System.Diagnostics;
using System.Numerics;
using Guide.App;
using Guide.Ui;
using Platform.Animations;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;

namespace Guide.Tests.Ui;

public sealed class ToolsHandlerUiTests : IDisposable
{
    private readonly GuideWorld world = new();
    private readonly ScriptedInputSource input = new();
    private readonly ToolsHandler tools;
    private readonly List<ProcessStartInfo> launched = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the launcher from before
    /// the constructor replaces it. Dispose relies on that.
    /// </summary>
    private readonly Action<ProcessStartInfo> shippedLauncher = ExternalOpener.Launch;

    public ToolsHandlerUiTests()
    {
        InputState.Current.Source = input;
        tools = world.Add<ToolsHandler>("Tools");
        // Requests are collected in the list instead of starting a process, so a test can inspect
        // the file name and arguments.
        ExternalOpener.Launch = launched.Add;
    }

    public void Dispose()
    {
        // Left in place, the recorder would outlive this test and swallow launches made by later
        // ones.
        ExternalOpener.Launch = shippedLauncher;
        world.Dispose();
    }

    /// <summary>
    /// The scheme decides: the refused rows have another scheme, none, or no text at all. The last
    /// row holds a space and shell characters and is still opened, because its scheme is https;
    /// escaping turns "a b" into "a%20b".
    /// </summary>
    [Theory]
    [InlineData("https://example.org/ausstellung?id=3", true)]
    [InlineData("http://127.0.0.1:8080/ZAV/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:info@example.org", false)]
    [InlineData("ftp://example.org/a", false)]
    [InlineData("example.org", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    [InlineData("https://example.org/a b;$(rm -rf ~)", true)]
    public void openURL_hands_only_http_and_https_addresses_to_the_opener_as_one_argument(string url, bool opened)
    {
        tools.openURL(url);
        if (!opened)
        {
            Assert.Empty(launched);
            Assert.True(world.LogSink.Contains("Refused to open an address that is not http or https"));
            return;
        }
        var start = Assert.Single(launched);
        Assert.Equal("xdg-open", start.FileName);
        // With no shell in between, characters such as ; and $( in the address stay plain text
        // within the one argument.
        Assert.False(start.UseShellExecute);
        var argument = Assert.Single(start.ArgumentList);
        Assert.Equal(new Uri(url).AbsoluteUri, argument);
        Assert.StartsWith(new Uri(url).Scheme + "://", argument);
    }

    /// <summary>A full-screen panel with a child, and a button drawn over the panel (not inside it).</summary>
    private (GameObject panel, GameObject child, GameObject button) Buttons()
    {
        var canvas = GuideUi.Canvas("Canvas");
        var panel = GuideUi.Panel(canvas.Transform, "Panel", GuideUi.Surface).GameObject;
        // The child fills the lower left quarter and the button the upper right one, so they never
        // overlap: a press at (0.2, 0.15) meets the child over the panel, and one at (0.75, 0.8)
        // meets the button over the panel.
        var child = GuideUi.Area(panel.Transform, "Child", 0, 0, 0.5f, 0.5f);
        child.AddComponent<Image>();
        var button = GuideUi.Area(canvas.Transform, "Button", 0.5f, 0.5f, 1, 1);
        button.AddComponent<Image>();
        UiFactory.CreateEventSystem();
        world.Frames(1);
        return (panel, child, button);
    }

    /// <summary>Presses at a point given as fractions of the screen's width and height (from the bottom left).</summary>
    private void Press(float x, float y)
    {
        input.Press(new Vector2(x * Screen.Width, y * Screen.Height));
        // The press is scripted input, so a frame has to pass before the UI can see it.
        world.Frames(1);
    }

    /// <summary>
    /// With onFound true it is enough that the object lies somewhere under the pointer; with false,
    /// the topmost hit must be the object or a descendant. The panel lies under the button, so it
    /// answers true and then false.
    /// </summary>
    [Theory]
    [InlineData("Button", false, true)]
    [InlineData("Panel", true, true)]
    [InlineData("Panel", false, false)]  // the button lies above the panel and is not part of it
    [InlineData("Child", false, false)]
    public void IsPointerOverObject_over_the_button(string target, bool onFound, bool expected)
    {
        var (panel, child, button) = Buttons();
        Press(0.75f, 0.8f);
        var obj = target switch { "Button" => button, "Panel" => panel, _ => child };
        Assert.Equal(expected, tools.IsPointerOverObject(obj, onFound));
    }

    [Fact]
    public void IsPointerOverObject_counts_a_descendant_above_the_object_as_part_of_it()
    {
        var (panel, child, button) = Buttons();
        Press(0.2f, 0.15f);
        Assert.True(tools.IsPointerOverObject(panel, false));
        Assert.True(tools.IsPointerOverObject(child, false));
        // The button is not under this point, so even the looser search with onFound true does not
        // find it.
        Assert.False(tools.IsPointerOverObject(button, true));
        Assert.False(tools.IsPointerOverObject(null, true));
        input.Release();
        world.Frames(2);
        // The panel fills the screen, so false here can only come from the pointer being gone
        // after the release.
        Assert.False(tools.IsPointerOverObject(panel, true));
    }

    [Fact]
    public void A_fade_in_takes_a_fifth_of_a_second_and_a_fade_out_requested_meanwhile_is_ignored()
    {
        var group = new GameObject("Group").AddComponent<CanvasGroup>();
        var other = new GameObject("Other").AddComponent<CanvasGroup>();
        group.GameObject.SetActive(false);
        tools.fadeInCanvasGroup(group);
        world.Frames(1, 0.05f);
        Assert.True(group.GameObject.ActiveSelf);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        // Both requests fall into the running fade and are dropped. The second group shows that
        // the guard belongs to the handler and not to one group: its alpha stays 1 although it is
        // not fading itself.
        tools.fadeOutCanvasGroup(other);
        tools.fadeOutCanvasGroup(group);
        // One frame of 0.05 seconds has run; five more make 0.3, past the 0.2 that the fade takes.
        world.Frames(5, 0.05f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1f, other.Alpha);
        Assert.False(tools.isFading);

        tools.fadeOutCanvasGroup(group);
        // Two frames make 0.1 seconds, half of the fade. The four after them carry it past its
        // end, where the group is also deactivated.
        world.Frames(2, 0.05f);
        Assert.True(tools.isFading);
        world.Frames(4, 0.05f);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.GameObject.ActiveSelf);
        Assert.False(tools.isFading);
    }

    [Fact]
    public void The_animator_readers_answer_the_first_layer()
    {
        var go = new GameObject("Animated");
        var animator = go.AddComponent<Animator>();
        var loop = new AnimationClip("Spin") { Loop = true, Length = 2f };
        animator.Controller = new AnimatorController().AddState("Spin", loop).AddState("Empty", null);
        // The start is given in loops of the clip: 2.25 loops of 2 seconds make a playback time of
        // 4.5, and the quarter of the current loop makes an animation time of 0.5.
        animator.Play("Spin", 0, 2.25f);
        Assert.True(tools.animationIsActive(animator, "Spin"));
        Assert.False(tools.animationIsActive(animator, "Empty"));
        Assert.Equal(2f, tools.getAnimationDuration(animator));
        Assert.Equal(4.5f, tools.getAnimationPlaybackTime(animator), 4);
        Assert.Equal(0.5f, tools.getAnimationTime(animator), 4);
        // This state has no clip and so no length to measure by; both readers answer -1 instead of
        // a time.
        animator.Play("Empty");
        Assert.Equal(-1f, tools.getAnimationPlaybackTime(animator));
        Assert.Equal(-1f, tools.getAnimationTime(animator));
    }

    [Fact]
    public void addButtonToParent_keeps_x_and_y_and_flattens_scale_depth_and_rotation()
    {
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        var template = new GameObject("Template");
        template.Transform.Position = new Vector3(4, 6, 9);
        template.Transform.LocalScale = new Vector3(3, 3, 3);
        template.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
        var b = tools.generateButtonAndAddToParent(template, parent);
        Assert.NotSame(template, b);
        Assert.Same(parent.Transform, b.Transform.Parent);
        // The world offset from the parent is (4, 6, 9) - (1, 2, 3) = (3, 4, 6); x and y survive
        // and the depth of 6 is set to 0.
        Assert.Equal(new Vector3(3, 4, 0), b.Transform.LocalPosition);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, b.Transform.LocalRotation);
    }

    [Fact]
    public void A_later_delayed_activation_replaces_the_earlier_and_the_end_animation_cancels_it()
    {
        var animations = world.Add<AnimationController>("Animations");
        var first = new GameObject("First");
        var second = new GameObject("Second");
        first.SetActive(false);
        second.SetActive(false);
        animations.DelayedActivation(first);
        world.Frames(10, 0.1f);
        animations.DelayedActivation(second);
        // The second activation is still pending after 1.1 seconds and done after 1.3. By then 2.3
        // seconds have passed since the first request, so the first object would be active had its
        // request not been replaced.
        world.Frames(11, 0.1f);
        Assert.False(second.ActiveSelf);
        world.Frames(2, 0.1f);
        Assert.True(second.ActiveSelf);
        Assert.False(first.ActiveSelf);

        animations.DelayedActivation(first);
        world.Frames(5, 0.1f);
        // Comes 0.5 seconds into the wait. The ten frames after it bring the total to 1.5, beyond
        // the delay measured above, so an activation that had survived would show.
        animations.PlayEndAnimation();
        world.Frames(10, 0.1f);
        Assert.False(first.ActiveSelf);
        Assert.Null(animations.currentInfoObject);
    }

    /// <summary>
    /// Title, script, style and comments vanish with their content, and paragraphs are parted by a
    /// blank line. Entities must be decoded after the tags are removed, or
    /// &amp;lt;color=red&amp;gt; would be taken for a tag and lost. An unfinished tag at the end is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData("<html><head><title>T</title><script>var x = '<b>';</script></head><body><h1>Amphora</h1><p>Ton &amp; Glasur</p></body></html>", "Amphora\n\nTon & Glasur")]
    [InlineData("<p>a<!-- <script>hidden</script> -->b</p><style>p{}</style><p>&lt;color=red&gt;c</p>", "ab\n\n<color=red>c")]
    [InlineData("Text ohne Ende <b", "Text ohne Ende")]
    public void The_browser_shows_the_readable_text_of_a_page(string html, string expected)
        => Assert.Equal(expected, HtmlText.Readable(html));

    /// <summary>
    /// The first page announces 10 GiB; the second carries a little over 9 MiB without announcing a
    /// length, so the limit must also hold when the size shows only as the bytes arrive.
    /// </summary>
    public static TheoryData<string, Reply> OversizedPages => new()
    {
        { "announced", Reply.Endless(System.Text.Encoding.UTF8.GetBytes("<p>Anfang</p>"), 10L << 30) },
        { "sent without a length", Reply.Bytes(System.Text.Encoding.UTF8.GetBytes("<p>" + new string('x', 9 << 20) + "</p>")).InChunks() },
    };

    [Theory]
    [MemberData(nameof(OversizedPages))]
    public async Task A_page_larger_than_the_browsers_limit_is_not_read_and_the_panel_says_it_could_not_be_loaded(string why, Reply page)
    {
        await using var server = await LoopbackServer.StartAsync(page);
        tools.OpenWebView(server.BaseUrl + "/seite");
        var panel = EngineObject.FindObjectOfType<WebViewPanel>()!;
        // Pins the limit that the 9 MiB page is built to exceed; raising it means enlarging that
        // page as well.
        Assert.Equal(8, panel.maxPageMegabytes);
        // Waits for the label to leave its loading text whatever the outcome, so a wrongly
        // accepted page fails at the next check and not by running out of time.
        Assert.True(world.RunUntil(() => panel.pageLabel!.Text != WebViewPanel.Loading), why + ": the page never ended loading");
        Assert.Equal(WebViewPanel.Failed, panel.pageLabel!.Text);
        Assert.Contains(world.LogSink.Lines, l => l.Contains("Error loading web page: The body exceeds the size limit"));
    }

    [Fact]
    public void The_browser_panel_refuses_other_schemes_and_closes_with_its_back_button()
    {
        tools.OpenWebView("file:///etc/passwd");
        var panel = EngineObject.FindObjectOfType<WebViewPanel>()!;
        // No frame has run since the call, so the refusal is already on the label when OpenWebView
        // returns.
        Assert.Equal(WebViewPanel.Refused, panel.pageLabel!.Text);
        Assert.Equal("ZURÜCK", panel.backLabel!.Text);
        Assert.True(panel.zoomEnabled);
        // Page text may hold literal markup such as <color=red>, which has to appear as written
        // and not be applied.
        Assert.False(panel.pageLabel.RichText);
        panel.Close();
        // Closing deactivates the panel's object, which can still be read afterwards.
        Assert.False(panel.GameObject.ActiveSelf);
        tools.PlayVideoWithNativePlayer("/data/Film.mp4");
        var player = EngineObject.FindObjectOfType<MoviePlayerPanel>()!;
        // The label shows the file name without its folder.
        Assert.Equal("Film.mp4", player.fileLabel!.Text);
    }
}
