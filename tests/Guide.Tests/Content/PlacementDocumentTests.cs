/*
 * Drives the save and load controller on a PlacementDocumentStage, which supplies the world-map
 * scene with chosen models and direct access to the document's text. A test either places models,
 * saves and inspects the file, or writes a document by hand with Entry and DocumentOf, loads it
 * and inspects the models and the log. Models missing from the stage are unknown to the loader, so
 * the ids passed to its constructor are part of each test's setup. The last tests read the height
 * of the information canvas, which comes from the document if a usable one exists and otherwise
 * from the canvas itself.
 */
using System.Numerics;
using Platform.Json;

namespace Guide.Tests.Content;

/// <summary>Saving, loading and reading the placement document against real files in a temporary data folder.</summary>
public class PlacementDocumentTests
{
    /// <summary>
    /// The exact text expected after PlaceKnown and a save, including the indentation and the final
    /// line break. Vectors are written with one decimal and a point, so 1.25 appears as 1.3 and
    /// 0.15 as 0.2, while the canvas height 0.75 keeps both its decimals.
    /// </summary>
    private const string KnownDocument = """
        {
          "worldMap": "ZAV-Worldmap.worldmap",
          "models": [
            {
              "id": "Amphora",
              "infoButtonsPosition": "0.3",
              "position": "(1.3, 0.0, 2.0)",
              "rotation": "(0.0, 30.0, 0.0)",
              "scale": "(1.0, 1.0, 1.0)"
            },
            {
              "id": "Globus",
              "infoButtonsPosition": "0.75",
              "position": "(-1.3, 0.0, 0.2)",
              "rotation": "(0.0, 270.0, 0.0)",
              "scale": "(2.0, 2.0, 2.0)"
            }
          ]
        }

        """;

    /// <summary>Amphora and Globus placed, Bueste in the list but not placed.</summary>
    private static void PlaceKnown(PlacementDocumentStage s)
    {
        // The positions have more decimals than the document stores, so a save visibly rounds
        // them.
        s.Place("Amphora", new Vector3(1.25f, 0, 2), new Vector3(0, 30, 0), Vector3.One, 0.3f);
        s.Place("Globus", new Vector3(-1.25f, 0, 0.15f), new Vector3(0, 270, 0), new Vector3(2, 2, 2), 0.75f);
    }

    /// <summary>
    /// Builds one entry whose defaults are all readable, so a test names only the values it cares
    /// about. The arguments go into the JSON without escaping and must not contain quotes or
    /// backslashes.
    /// </summary>
    private static string Entry(string id, string height = "1", string position = "(0.0, 0.0, 0.0)", string rotation = "(0.0, 0.0, 0.0)", string scale = "(1.0, 1.0, 1.0)")
        => $$"""{"id": "{{id}}", "infoButtonsPosition": "{{height}}", "position": "{{position}}", "rotation": "{{rotation}}", "scale": "{{scale}}"}""";

    private static string DocumentOf(params string[] entries) => $$"""{"worldMap": "ZAV-Worldmap.worldmap", "models": [{{string.Join(", ", entries)}}]}""";

    /// <summary>
    /// Compares by distance, with a tolerance of 0.0001, so that rounding in float arithmetic on
    /// positions and angles does not fail a test.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_saved_document_lists_the_placed_models_in_order_with_every_value_a_string()
    {
        using var s = new PlacementDocumentStage("Amphora", "Bueste", "Globus");
        // German writes a decimal comma, which would also clash with the commas between vector
        // components. Expecting points under this culture shows that the thread's format is not
        // used.
        using var _ = new CultureScope("de-DE");
        PlaceKnown(s);

        s.Save.SaveModelInformation();
        s.World.Frames(1);

        Assert.Equal(KnownDocument, s.Document);
        var document = JsonNode.Parse(s.Document);
        // The order of the keys is checked as well as their names, both here and in each entry.
        Assert.Equal(new[] { "worldMap", "models" }, document.Keys);
        foreach (var entry in document["models"].Children)
        {
            Assert.Equal(new[] { "id", "infoButtonsPosition", "position", "rotation", "scale" }, entry.Keys);
            Assert.All(entry.Children, value => Assert.Equal(JsonKind.String, value.Kind));
        }
        Assert.Equal("Erfolgreich gespeichert", s.Info.Text);
        s.World.Frames(200); // the message goes after its 3 seconds
        Assert.Equal("", s.Info.Text);
    }

    [Theory]
    [InlineData("de-DE", "en-US")]
    [InlineData("en-US", "de-DE")]
    public void A_document_written_under_one_locale_is_read_identically_under_another(string writer, string reader)
    {
        string written;
        // The writing stage and its culture are disposed before the reading stage is built, so
        // only the document text passes from one to the other.
        using (var s = new PlacementDocumentStage("Amphora", "Bueste", "Globus"))
        using (new CultureScope(writer))
        {
            PlaceKnown(s);
            s.Save.SaveModelInformation();
            written = s.Document;
        }

        using var t = new PlacementDocumentStage("Amphora", "Bueste", "Globus");
        using var _ = new CultureScope(reader);
        t.Document = written;
        t.Save.LoadModels();

        var amphora = t.Models["Amphora"];
        Assert.True(amphora.isPlaced && amphora.GameObject.ActiveSelf);
        // The loaded position is the rounded 1.3 from the document, not the 1.25 at which the
        // model was placed.
        AssertNear(new Vector3(1.3f, 0, 2), amphora.Transform.Position);
        AssertNear(new Vector3(0, 30, 0), amphora.Transform.EulerAngles);
        Assert.Equal(0.3f, amphora.informationCanvas!.Transform.LocalPosition.Y);
        var globus = t.Models["Globus"];
        AssertNear(new Vector3(-1.3f, 0, 0.2f), globus.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), globus.Transform.LocalScale);
        Assert.False(t.Models["Bueste"].isPlaced || t.Models["Bueste"].GameObject.ActiveSelf);
        // Loading also switches the model's entry in the list: a placed model offers removal and
        // no longer offers adding.
        Assert.True(amphora.modelButton!.removeButton!.ActiveSelf);
        Assert.False(amphora.modelButton.addButton!.ActiveSelf);
        Assert.Equal(1, t.World.LogSink.Count("Count 2"));
        Assert.True(t.World.LogSink.Contains("Amphora loaded") && t.World.LogSink.Contains("Globus loaded"));

        // Saved again on the reading device, the document comes out the same.
        t.Save.SaveModelInformation();
        // The stored values are already rounded, so reading and writing them once more changes
        // nothing.
        Assert.Equal(written, t.Document);
    }

    [Fact]
    public void Saving_with_no_placed_model_writes_an_empty_list_and_loading_it_places_nothing()
    {
        using var s = new PlacementDocumentStage("Amphora");
        // An older document with an entry is put there first, so the save has to replace it and
        // not merely skip writing when nothing is placed.
        s.Document = DocumentOf(Entry("Amphora"));
        s.Save.SaveModelInformation();

        var document = JsonNode.Parse(s.Document);
        // The empty list must still be written as an array, because a document without a list of
        // models is treated as broken when it is loaded.
        Assert.Equal(JsonKind.Array, document["models"].Kind);
        Assert.Equal(0, document["models"].Count);
        s.Save.LoadModels();
        Assert.False(s.Models["Amphora"].isPlaced);
        Assert.True(s.World.LogSink.Contains("Count 0"));
    }

    [Fact]
    public void A_save_over_an_existing_document_replaces_it_and_leaves_no_temporary_file()
    {
        using var s = new PlacementDocumentStage("Amphora", "Bueste", "Globus");
        // The old document names the models in another order and includes Bueste, which is not
        // placed. Neither may influence the result, which follows the model list and the placed
        // state.
        s.Document = DocumentOf(Entry("Bueste"), Entry("Amphora"));
        PlaceKnown(s);

        s.Save.SaveModelInformation();

        Assert.Equal(KnownDocument, s.Document);
        Assert.Equal(new[] { s.DocumentPath }, Directory.GetFiles(Path.GetDirectoryName(s.DocumentPath)!));
    }

    [Fact]
    public void A_save_that_cannot_replace_the_document_keeps_the_old_one_and_says_so()
    {
        using var s = new PlacementDocumentStage("Amphora");
        // A name one short of the file system's limit: the document fits, its temporary neighbour does not.
        s.Save.zavModelJson = new string('m', 250) + ".json";
        var old = DocumentOf(Entry("Amphora", "2", "(4.0, 0.0, 4.0)"));
        // The file name is changed before this line because the stage asks the controller for the
        // path each time it is used. The old text thus lands where the save will try to write.
        s.Document = old;
        s.Place("Amphora", new Vector3(1, 0, 1), Vector3.Zero, Vector3.One, 1);

        s.Save.SaveModelInformation();
        s.World.Frames(1);

        // Writing fails at the temporary file, before the document itself is touched, so its old
        // text survives whole. The user gets a message and the log an error, and no exception
        // leaves the save.
        Assert.Equal(old, s.Document);
        Assert.Equal(new[] { s.DocumentPath }, Directory.GetFiles(Path.GetDirectoryName(s.DocumentPath)!));
        Assert.True(s.World.LogSink.Contains("Error saving the placement document"));
        Assert.Equal("Fehler beim Speichern", s.Info.Text);
    }

    /// <summary>
    /// The cases are a text cut off in the middle, an empty file, a list at the root, and "models"
    /// as an object or as a plain string. The object case holds a complete entry, which still must
    /// not be placed.
    /// </summary>
    [Theory]
    [InlineData("{\"worldMap\": \"ZAV-Worldmap.worldmap\", \"models\": [{\"id\": \"Amphora\"")]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"models\": {\"0\": {\"id\": \"Amphora\", \"infoButtonsPosition\": \"1\", \"position\": \"(1, 0, 1)\", \"rotation\": \"(0, 0, 0)\", \"scale\": \"(1, 1, 1)\"}}}")]
    [InlineData("{\"models\": \"Amphora\"}")]
    public void A_document_that_is_broken_or_has_no_list_of_models_places_nothing_and_a_new_save_rewrites_it(string broken)
    {
        using var s = new PlacementDocumentStage("Amphora");
        s.Document = broken;

        s.Save.LoadModels();
        Assert.False(s.Models["Amphora"].isPlaced || s.Models["Amphora"].GameObject.ActiveSelf);
        Assert.True(s.World.LogSink.Contains("Error reading the placement document"));
        Assert.False(s.Save.ModelIsAvailableInPositionJson("Amphora"));
        // With no usable document the height is the canvas's own, which the stage set to 1.
        Assert.Equal(1f, s.Save.GetInfoCanvasHeightPosition(s.Models["Amphora"]).Y);

        s.Place("Amphora", new Vector3(1, 0, 1), Vector3.Zero, Vector3.One, 0.5f);
        s.Save.SaveModelInformation();
        var document = JsonNode.Parse(s.Document);
        Assert.Equal("Amphora", document["models"][0]["id"].Value);
        Assert.Equal(1, document["models"].Count);
    }

    /// <summary>
    /// Covers a vector with two components, an empty one, a missing field, a word in place of a
    /// number, and semicolons as separators. A null value means that the field is removed, not that
    /// it is set to null.
    /// </summary>
    [Theory]
    [InlineData("position", "(1.0, 2.0)")]
    [InlineData("rotation", "")]
    [InlineData("scale", null)]
    [InlineData("infoButtonsPosition", "hoch")]
    [InlineData("position", "(1.0; 0.0; 0.0)")]
    public void An_unreadable_entry_is_skipped_with_a_log_line_the_others_are_placed_and_the_next_save_keeps_them(string field, string? value)
    {
        // Four models are used so that readable entries stand both before and after the broken
        // one, which shows that loading carries on past it.
        using var s = new PlacementDocumentStage("Amphora", "Bueste", "Globus", "Laterne");
        var node = JsonNode.Parse(Entry("Globus", "1.5", "(3.0, 0.0, 3.0)", "(0.0, 90.0, 0.0)"));
        if (value == null) node.Remove(field); else node[field] = JsonNode.FromString(value);
        s.Document = DocumentOf(Entry("Amphora", "1.2", "(1.0, 0.0, 1.0)"), Entry("Bueste", "2", "(2.0, 0.0, 2.0)"), node.ToJson(), Entry("Laterne", "0.9", "(4.0, 0.0, 4.0)"));
        var globus = s.Models["Globus"];
        // Globus gets a position that no entry contains. It must still be there after loading,
        // even when only the scale or height is unreadable, so an entry has to be read completely
        // before any of it is applied.
        globus.Transform.Position = new Vector3(5, 0, 5);

        s.Save.LoadModels();

        AssertNear(new Vector3(1, 0, 1), s.Models["Amphora"].Transform.Position);
        AssertNear(new Vector3(2, 0, 2), s.Models["Bueste"].Transform.Position);
        AssertNear(new Vector3(4, 0, 4), s.Models["Laterne"].Transform.Position);
        Assert.Equal(0.9f, s.Models["Laterne"].informationCanvas!.Transform.LocalPosition.Y);
        Assert.True(s.Models["Amphora"].isPlaced && s.Models["Bueste"].isPlaced && s.Models["Laterne"].isPlaced);
        Assert.True(s.Models["Laterne"].GameObject.ActiveSelf);
        Assert.False(globus.isPlaced || globus.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(5, 0, 5), globus.Transform.Position);
        var error = Assert.Single(s.World.LogSink.Lines, l => l.StartsWith("Error reading the placement document", StringComparison.Ordinal));
        // Entries are counted from zero in the log: Amphora is 0, Bueste 1 and Globus 2.
        Assert.Contains("entry 2 (Globus)", error);
        Assert.Contains("skipped", error);
        Assert.False(s.World.LogSink.Contains("Globus loaded"));
        Assert.True(s.World.LogSink.Contains("Laterne loaded"));

        // A save writes the placed models only, so the skipped Globus is gone from the new
        // document while the three loaded ones remain.
        s.Save.SaveModelInformation();
        var saved = JsonNode.Parse(s.Document)["models"];
        Assert.Equal(["Amphora", "Bueste", "Laterne"], saved.Children.Select(e => e["id"].Value));
        Assert.Equal("(4.0, 0.0, 4.0)", saved[2]["position"].Value);
    }

    [Fact]
    public void Entries_of_unknown_models_are_skipped_and_a_repeated_id_takes_the_later_pose()
    {
        using var s = new PlacementDocumentStage("Amphora", "Bueste");
        var hidden = new Platform.Scenes.GameObject("Sockel");
        s.Models["Bueste"].hideObject = true;
        // A model with hideObject set has its objectToHide deactivated when it is loaded as
        // placed, which is checked below.
        s.Models["Bueste"].objectToHide = hidden;
        s.Document = DocumentOf(
            Entry("Amphora", "1.2", "(1.0, 0.0, 1.0)", "(0.0, 45.0, 0.0)"),
            Entry("Vitrine", "1", "(9.0, 0.0, 9.0)"),
            Entry("Bueste", "0.8", "(2.0, 0.0, 2.0)"),
            Entry("Amphora", "1.7", "(-1.5, 0.0, 3.0)", "(0.0, 180.0, 0.0)", "(0.5, 0.5, 0.5)"));

        s.Save.LoadModels();

        var amphora = s.Models["Amphora"];
        AssertNear(new Vector3(-1.5f, 0, 3), amphora.Transform.Position);
        AssertNear(new Vector3(0, 180, 0), amphora.Transform.EulerAngles);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), amphora.Transform.LocalScale);
        Assert.Equal(1.7f, amphora.informationCanvas!.Transform.LocalPosition.Y);
        // Both Amphora entries are applied one after the other, each with its own log line, and
        // the later one overwrites position, rotation, scale and height. The unknown Vitrine is
        // passed over without an error.
        Assert.Equal(2, s.World.LogSink.Count("Amphora loaded"));
        Assert.True(s.Models["Bueste"].isPlaced);
        Assert.False(hidden.ActiveSelf);
        Assert.DoesNotContain(s.World.LogSink.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void No_document_means_nothing_placed_the_canvas_keeps_its_height_and_no_model_is_listed()
    {
        using var s = new PlacementDocumentStage("Amphora");
        s.Save.LoadModels();
        Assert.False(s.Models["Amphora"].isPlaced);
        // Without a file the load ends before it logs a count. An empty list, in contrast, logs
        // "Count 0".
        Assert.DoesNotContain(s.World.LogSink.Lines, l => l.StartsWith("Count", StringComparison.Ordinal));
        Assert.False(s.Save.ModelIsAvailableInPositionJson("Amphora"));
        Assert.Equal(new Vector3(0, 1, 0), s.Save.GetInfoCanvasHeightPosition(s.Models["Amphora"]));
    }

    /// <summary>
    /// Upper and lower case and a trailing space all count as differences, so an id must match
    /// character for character.
    /// </summary>
    [Fact]
    public void ModelIsAvailableInPositionJson_compares_ids_exactly()
    {
        using var s = new PlacementDocumentStage("Amphora");
        s.Document = DocumentOf(Entry("Amphora"), Entry("VR-12"));
        Assert.True(s.Save.ModelIsAvailableInPositionJson("Amphora"));
        Assert.True(s.Save.ModelIsAvailableInPositionJson("VR-12"));
        Assert.False(s.Save.ModelIsAvailableInPositionJson("amphora"));
        Assert.False(s.Save.ModelIsAvailableInPositionJson("Amphora "));
    }

    [Fact]
    public void A_canvas_on_the_model_reads_its_local_height_and_a_new_one_takes_the_first_entrys_height()
    {
        using var s = new PlacementDocumentStage("Amphora", "Bueste");
        var bueste = s.Place("Bueste", new Vector3(2, 0.4f, 1), new Vector3(0, 30, 0), new Vector3(1.5f, 1.5f, 1.5f), 0.6f);
        bueste.informationCanvas!.Transform.LocalPosition = new Vector3(0.2f, 0.6f, -0.1f);

        // No document exists yet, so the save controller returns the canvas's whole local
        // position, including X and Z. The object controller returns only the Y part of it.
        Assert.Equal(new Vector3(0.2f, 0.6f, -0.1f), s.Save.GetInfoCanvasHeightPosition(bueste));
        Assert.Equal(0.6f, s.Objects.GetInfoCanvasHeightPosition(bueste));
        // What the controller sets is what it reads.
        s.Objects.SetInfoCanvasHeightPosition(bueste, new Vector3(0, 1.3f, 0));
        Assert.Equal(1.3f, s.Objects.GetInfoCanvasHeightPosition(bueste));

        // Once a document can be read, the height comes from its first entry whichever model is
        // asked about: Bueste gets Amphora's 1.7, not the 0.4 stored under its own id, and X and Z
        // are zero.
        s.Document = DocumentOf(Entry("Amphora", "1.7"), Entry("Bueste", "0.4"));
        Assert.Equal(new Vector3(0, 1.7f, 0), s.Save.GetInfoCanvasHeightPosition(bueste));
    }

    /// <summary>
    /// The canvas hangs on Content, which hangs on the model, so the model is its grandparent. The
    /// result must include the offset, rotation and scale of Content; its scale of 0.5, for
    /// instance, turns the canvas offset (0.4, 1.2, 0) into (0.2, 0.6, 0) before rotation and
    /// offset are added.
    /// </summary>
    [Fact]
    public void A_canvas_on_an_inner_object_is_measured_under_its_grandparent_without_being_moved()
    {
        using var s = new PlacementDocumentStage("Bueste");
        var bueste = s.Place("Bueste", new Vector3(2, 0.4f, 1), new Vector3(0, 30, 0), Vector3.One, 0);
        var inner = new Platform.Scenes.GameObject("Content", bueste.Transform);
        inner.Transform.LocalPosition = new Vector3(0.1f, 0.2f, 0.3f);
        inner.Transform.LocalEulerAngles = new Vector3(0, 90, 10);
        inner.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var canvas = bueste.informationCanvas!.Transform;
        canvas.SetParent(inner.Transform, worldPositionStays: false);
        canvas.LocalPosition = new Vector3(0.4f, 1.2f, 0);

        // Both measurements are taken before the canvas is re-parented below, since that step
        // changes the very values being measured.
        var measured = s.Save.GetInfoCanvasHeightPosition(bueste);
        var height = s.Objects.GetInfoCanvasHeightPosition(bueste);

        // The parent and the local position must be exactly as before, so measuring may not leave
        // the canvas moved.
        Assert.Same(inner.Transform, canvas.Parent);
        Assert.Equal(new Vector3(0.4f, 1.2f, 0), canvas.LocalPosition);
        // What re-parenting the canvas to its grandparent with its world pose kept would read.
        canvas.SetParent(bueste.Transform, worldPositionStays: true);
        AssertNear(canvas.LocalPosition, measured);
        Assert.Equal(canvas.LocalPosition.Y, height, 4);
    }
}
