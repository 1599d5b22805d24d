/*
 * Opens one info box holding two extreme catalogue texts and checks that both limits reached the
 * labels. The size limit is checked by parsing the label's text again, the length limit by the
 * stored text, the log line and the laid-out character count.
 */
using Platform.Ui;
using Platform.Ui.Labels;

namespace Guide.Tests.Content;

/// <summary>Catalogue texts whose markup or length would make the info box's layout and drawing unbounded.</summary>
public class CatalogueTextBoundsTests
{
    [Fact]
    public void A_box_text_of_600_distinct_sizes_and_one_of_two_million_characters_open_in_bounded_form_with_a_log_line()
    {
        var sized = string.Concat(Enumerable.Range(0, 600).Select(i => $"<size={20 + i}>Wort {i} </size>"));
        var huge = new string('x', 2_000_000);
        var catalogue = InfoStage.Catalogue(InfoStage.Box(
            "{\"text\": \"" + sized + "\"}",
            "{\"text\": \"" + huge + "\"}"));
        using var stage = new InfoStage(catalogue, models: 1);
        stage.PlaceAll();
        var model = stage.Model(0);

        stage.Finger.Tap(model.infoButton!);
        stage.Seconds(0.3f);
        Assert.True(model.infoBoxInstantiated, "the box was not built");
        // The name filter leaves out the heading block, so each Single below has just the two
        // paragraphs to choose from.
        var texts = model.infoElementsHolder!.GetComponentsInChildren<Label>(includeInactive: true)
            .Where(l => l.Transform.Parent?.GameObject.Name == "TextBlock" || l.GameObject.Name == "TextBlock").ToList();
        var many = texts.Single(l => l.Text.StartsWith("<size=20>", StringComparison.Ordinal));
        // The sizes run from 20 to 619, all distinct, so the count equals the limit only if the
        // parser caps it.
        var spans = RichText.Parse(many.Text, many.FontSize);
        Assert.Equal(RichText.MaxDistinctSizes, spans.Select(s => s.Size).Distinct().Count());
        var longOne = texts.Single(l => l.Text.StartsWith("xxx", StringComparison.Ordinal));
        Assert.Equal(Label.MaxTextLength + 1, longOne.Text.Length);
        Assert.Contains(stage.World.LogSink.Lines, l => l.Contains("has 2000000 characters; it is cut to 20000"));
        Canvas.ForceUpdateCanvases();
        Assert.True(longOne.TextLayout.CharCount <= Label.MaxTextLength + 1);
    }
}
