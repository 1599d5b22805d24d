using SkiaSharp;

namespace Guide.Tests.Window;

/// <summary>The home scene's marker form in the real window: its notice under the form's card reads over the dimmed scene.</summary>
[Collection("Window")]
public class MarkerFormWindowTests
{
    [Fact]
    public void The_notice_under_the_form_stands_on_a_backdrop_of_its_own_not_on_the_dimmed_scene()
    {
        using var run = new GuideRun();
        var shot = Path.Combine(run.Root, "notice.png");
        var result = run.Run($"""
            wait-scene VuforiaHome 30
            tap MarkerButton
            tap EmailInput
            type keine-adresse
            tap SendButton
            expect-text MarkerForm/Notification "Bitte geben Sie eine gültige E-Mail-Adresse ein." 2
            wait 0.2
            screenshot {shot}
            """, headless: false, scene: "VuforiaHome");
        Assert.True(result.ExitCode == 0, result.Stderr + "\n" + result.Stdout);

        using var picture = SKBitmap.Decode(shot);
        // Below the form's card the notice's text is the only light writing; around it, by a margin,
        // lies what the text stands on.
        int left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1;
        for (int y = picture.Height * 2 / 3; y < picture.Height * 7 / 8; y++)
            for (int x = 0; x < picture.Width; x++)
            {
                var c = picture.GetPixel(x, y);
                if (c.Red < 200 || c.Green < 200 || c.Blue < 200) continue;
                (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
            }
        Assert.True(right > left + 100, "no notice text is drawn below the form");
        const int margin = 10;
        int dimmed = 0, all = 0;
        for (int y = top - margin; y <= bottom + margin; y++)
            for (int x = left - margin; x <= right + margin; x++)
            {
                var c = picture.GetPixel(x, y);
                all++;
                // The scene under the form's dimming: almost black, whatever lay there.
                if (Math.Max(c.Red, Math.Max(c.Green, c.Blue)) < 32) dimmed++;
            }
        Assert.True(dimmed < all / 50, $"{dimmed} of {all} pixels around the notice's text are the dimmed scene, not a backdrop");
    }
}
