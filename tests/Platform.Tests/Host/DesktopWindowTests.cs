/*
 * Checks the life of a DesktopWindow: opening, paired frames, resizing, screenshots and closing.
 * Most tests draw known colours between BeginFrame and EndFrame, save the finished frame as a PNG
 * and read pixels back. A process can have one window at a time, so the tests share a collection
 * that xUnit runs in sequence, and each disposes its window before the next opens one.
 */
using Platform.Host;
using Raylib_cs;

namespace Platform.Tests.Host;

[Collection("Window")]
public sealed class DesktopWindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance per test, so each test has an empty folder of its own; Dispose
    /// removes it with the pictures inside.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("window-tests-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Vertical sync is off so that frames do not wait for the display.
    /// </summary>
    private static DesktopWindow OpenTestWindow(int width = 450, int height = 800) =>
        DesktopWindow.Open(new WindowOptions { Width = width, Height = height, VSync = false });

    [WindowFact]
    public void Screenshot_is_upright_has_the_window_size_and_lands_in_a_new_folder()
    {
        using var window = OpenTestWindow();
        Assert.Equal((450, 800), (window.Width, window.Height));
        window.BeginFrame(Color.White);
        // The two rectangles sit in opposite corners, red at x 10 to 50 and y 10 to 30, blue at x
        // 400 to 440 and y 770 to 790, so a flipped picture can be recognised.
        Raylib.DrawRectangle(10, 10, 40, 20, new Raylib_cs.Color(255, 0, 0, 255));
        Raylib.DrawRectangle(window.Width - 50, window.Height - 30, 40, 20, new Raylib_cs.Color(0, 0, 255, 255));
        window.EndFrame();

        // Neither nested folder exists yet; saving has to create both.
        var path = Path.Combine(folder, "nested", "deeper", "shot.png");
        window.SaveScreenshot(path);

        var picture = Picture.Load(path);
        Assert.Equal((window.Width, window.Height), (picture.Width, picture.Height));
        // In an upside-down picture this pixel would come from row 784, where the left side is
        // white, and its blue would be 255 instead of 0.
        Assert.Equal((255, 0), (picture[20, 15].Red, picture[20, 15].Blue));
        Assert.Equal((0, 255), (picture[window.Width - 30, window.Height - 20].Red, picture[window.Width - 30, window.Height - 20].Blue));
        Assert.Equal(255, picture[225, 400].Green);
        Assert.Equal(255, picture[20, 15].Alpha);
    }

    [WindowFact]
    public void Screenshot_shows_the_last_completed_frame()
    {
        using var window = OpenTestWindow(200, 100);
        var first = Path.Combine(folder, "first.png");
        var second = Path.Combine(folder, "second.png");

        window.BeginFrame(Color.FromBytes(255, 0, 0, 255));
        window.EndFrame();
        window.SaveScreenshot(first);
        window.BeginFrame(Color.FromBytes(0, 255, 0, 255));
        window.EndFrame();
        window.SaveScreenshot(second);

        // The first file is read after the second was saved, so it also shows that the later
        // screenshot left it alone.
        Assert.Equal(255, Picture.Load(first)[100, 50].Red);
        var green = Picture.Load(second)[100, 50];
        Assert.Equal((0, 255), (green.Red, green.Green));
    }

    [WindowFact]
    public void Screenshot_before_any_frame_is_refused()
    {
        using var window = OpenTestWindow(100, 100);
        var error = Assert.Throws<InvalidOperationException>(() => window.SaveScreenshot(Path.Combine(folder, "none.png")));
        Assert.Contains("No frame", error.Message);
        // A refused screenshot must not leave an empty file behind.
        Assert.False(File.Exists(Path.Combine(folder, "none.png")));
    }

    [WindowFact]
    public void A_second_window_is_refused_while_one_is_open_and_allowed_after_dispose()
    {
        using (OpenTestWindow(100, 100))
        {
            var error = Assert.Throws<InvalidOperationException>(() => OpenTestWindow(100, 100));
            Assert.Contains("one window per process", error.Message);
        }
        // The block above has disposed the first window by now, so opening must work again.
        using var again = OpenTestWindow(120, 90);
        Assert.Equal((120, 90), (again.Width, again.Height));
    }

    [WindowFact]
    public void A_window_opened_in_the_background_is_drawn_into_by_the_thread_that_takes_it()
    {
        var shot = Path.Combine(folder, "background.png");
        // Using blocks unwind from the inside, so the window is disposed before the pending handle
        // it was taken from.
        using (var pending = DesktopWindow.OpenInBackground(new WindowOptions { Width = 200, Height = 100, VSync = false }))
        using (var window = pending.Take())
        {
            // The handle gives its window out once; a second take must throw while the first
            // window stays usable.
            Assert.Throws<InvalidOperationException>(() => pending.Take());
            window.BeginFrame(Color.FromBytes(255, 0, 0, 255));
            Raylib.DrawRectangle(10, 10, 40, 20, new Raylib_cs.Color(0, 0, 255, 255));
            window.EndFrame();
            window.SaveScreenshot(shot);
        }
        var picture = Picture.Load(shot);
        Assert.Equal((200, 100), (picture.Width, picture.Height));
        Assert.Equal((0, 255), (picture[20, 15].Red, picture[20, 15].Blue));
        // This point is outside the blue rectangle, which ends at x = 50 and y = 30, so it shows
        // the background.
        Assert.Equal((255, 0), (picture[150, 70].Red, picture[150, 70].Blue));

        // Closed on the thread that opened it, the window makes room for the next, opened as usual.
        using var again = OpenTestWindow(120, 90);
        again.BeginFrame(Color.FromBytes(0, 255, 0, 255));
        again.EndFrame();
        again.SaveScreenshot(shot);
        Assert.Equal(255, Picture.Load(shot)[60, 45].Green);
    }

    [WindowFact]
    public void A_window_opened_in_the_background_and_never_taken_is_closed_with_its_pending_handle()
    {
        // Nothing calls Take here, so disposing the handle has to close the window. If it stayed
        // open, the next line would throw.
        using (DesktopWindow.OpenInBackground(new WindowOptions { Width = 100, Height = 100, VSync = false })) { }
        using var next = OpenTestWindow(100, 100);
        Assert.Equal((100, 100), (next.Width, next.Height));
    }

    [WindowFact]
    public void Resize_changes_the_size_and_the_screenshot()
    {
        using var window = OpenTestWindow(450, 800);
        window.Resize(640, 360);
        // The render size may follow the request some frames later, so frames are run until it
        // matches, 60 at the most. If it never does, the size checks below fail.
        for (int frame = 0; frame < 60 && (window.RenderWidth != 640 || window.RenderHeight != 360); frame++)
        {
            window.BeginFrame(Color.White);
            window.EndFrame();
        }
        window.BeginFrame(Color.White);
        // Starts at x = 600, beyond the old width of 450, so it can appear only if the drawing
        // surface has really grown. The pixel checked later, (615, 335), is its centre.
        Raylib.DrawRectangle(600, 320, 30, 30, Color.Black.ToRaylib());
        window.EndFrame();

        Assert.Equal((640, 360), (window.Width, window.Height));
        var path = Path.Combine(folder, "resized.png");
        window.SaveScreenshot(path);
        var picture = Picture.Load(path);
        Assert.Equal((640, 360), (picture.Width, picture.Height));
        Assert.True(picture.IsInk(615, 335), "the rectangle at the new bottom-right corner is in the picture");
    }

    [WindowFact]
    public void Frames_must_be_paired()
    {
        using var window = OpenTestWindow(100, 100);
        Assert.Throws<InvalidOperationException>(() => window.EndFrame());
        window.BeginFrame(Color.White);
        Assert.Throws<InvalidOperationException>(() => window.BeginFrame(Color.White));
        window.EndFrame();
        // The refused calls must change nothing: the open frame can still be ended, and it is the
        // single one counted.
        Assert.Equal(1, window.CompletedFrames);
    }
}
