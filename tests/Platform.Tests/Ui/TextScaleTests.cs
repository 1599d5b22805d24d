using Platform.Ui;

namespace Platform.Tests.Ui;

/// <summary>The UI's text scale: every label larger by it, sizes written in the text too, and fitted labels keep their words whole.</summary>
public class TextScaleTests
{
    [Fact]
    public void Every_label_and_every_size_written_in_its_text_grows_by_the_scale()
    {
        using var ui = new UiHarness();
        var label = UiHarness.Add<Label>(UiHarness.Box("label", ui.Root, 100, 100, 800, 400));
        label.FontSize = 20; // the fixed-advance measurer: half the size a character
        label.Text = "ab<size=40>cd</size><size=150%>ef</size>";
        float plain = label.PreferredWidth;

        UiSystem.Current.TextScale = 1.5f;

        Assert.Equal(30f, label.EffectiveFontSize);
        Assert.Equal(plain * 1.5f, label.PreferredWidth, 3);
        var sizes = label.TextLayout.Runs.Select(r => r.Size).ToArray();
        Assert.Equal([30f, 60f, 45f], sizes);
    }

    [Theory]
    [InlineData("Hören", 32f, 40f)] // five characters at 40 need 100 units: just whole; 48 would break the word
    [InlineData("Hör", 32f, 48f)]   // three characters grow the whole way
    [InlineData("Hörführung", 32f, 32f)] // too long already as designed: it stays at its size
    public void A_label_in_a_place_of_fixed_size_grows_only_as_far_as_its_words_stay_whole(string text, float designed, float grown)
    {
        using var ui = new UiHarness();
        var label = UiHarness.Add<Label>(UiHarness.Box("label", ui.Root, 100, 100, 100, 200));
        label.Text = text;
        label.FontSize = designed;
        label.GrowsToFit = true;
        Assert.Equal(designed, label.EffectiveFontSize);

        UiSystem.Current.TextScale = 1.5f;

        Assert.Equal(grown, label.EffectiveFontSize);
    }

    [Fact]
    public void A_fitted_label_counts_a_broken_word_as_not_fitting()
    {
        using var ui = new UiHarness();
        var label = UiHarness.Add<Label>(UiHarness.Box("label", ui.Root, 100, 100, 100, 200));
        label.Text = "Hören";
        label.AutoSize = true;
        label.FontSizeMin = 20;
        label.FontSizeMax = 60;
        Assert.Equal(40f, label.EffectiveFontSize);
        Assert.False(label.TextLayout.BrokeWords);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(1.25f, 1.25f)]
    public void The_scale_is_a_positive_number(float set, float kept)
    {
        using var ui = new UiHarness();
        UiSystem.Current.TextScale = set;
        Assert.Equal(kept, UiSystem.Current.TextScale);
    }
}
