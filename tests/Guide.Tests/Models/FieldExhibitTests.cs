/*
 * Runs the exhibit scene and the object viewer against model files that the tests write into the
 * stage's assets folder. Each test hands InfoStage a catalogue, the ids to show and a callback
 * that fills the Models folder, calls PlaceAll, and then checks bounds, materials, log lines and
 * labels. Two tests share FieldFiles, which supplies three readable models and a truncated one;
 * the picture test builds its own block with a damaged PNG. Faulty input has to end in a single
 * log line, with the exhibit's info button still opening its box.
 */
using System.Numerics;
using Guide.Content;
using Guide.Models;
using Guide.Tests.Content;
using Guide.Ui;
using Platform.Scenes;
using Platform.World;

namespace Guide.Tests.Models;

/// <summary>Exhibits whose models come from other tools: an unreadable one costs nothing else; each stands on its base at its own size and fits the viewer.</summary>
public class FieldExhibitTests
{
    /// <summary>
    /// Holds an entry for all four ids; each test narrows them through the ids it passes, and
    /// Model(i) follows that list.
    /// </summary>
    private const string Catalogue = """
        {"objects": [
          {"id": "Amphora", "title": "Amphora", "infoPoints": [{"type": "infoBox", "elements": [{"text": "Eine Amphora"}]}]},
          {"id": "Bueste", "title": "Büste", "infoPoints": [{"type": "infoBox", "elements": [{"text": "Ein Controller"}]}]},
          {"id": "Globus", "title": "Globus", "infoPoints": [{"type": "infoBox", "elements": [{"text": "Eine Hand"}]}]},
          {"id": "Laterne", "title": "Laterne", "infoPoints": [{"type": "infoBox", "elements": [{"text": "Ein Hase"}]}]}]}
        """;

    /// <summary>The demo's ids, with the field's files in place of three of them and a file that lies about its length in place of the fourth.</summary>
    private static void FieldFiles(string assets)
    {
        // The file name decides which exhibit gets a model, so the names here have to match the
        // catalogue's ids.
        var models = Path.Combine(assets, "Models");
        File.Copy(FieldModels.Controller, Path.Combine(models, "Bueste.glb"), overwrite: true);
        File.Copy(FieldModels.Hand, Path.Combine(models, "Globus.glb"), overwrite: true);
        File.Copy(FieldModels.Bunny, Path.Combine(models, "Laterne.glb"), overwrite: true);
        // The GLB header at the start survives the cut and still states the full length, so the
        // reader finds more bytes announced than the 5000 present.
        var broken = File.ReadAllBytes(FieldModels.Controller)[..5000];
        File.WriteAllBytes(Path.Combine(models, "Amphora.glb"), broken);
    }

    /// <summary>
    /// World-space box around the enabled renderers, inactive objects included, leaving out meshes
    /// named Cube. A renderer without a mesh filter passes the test, since null differs from
    /// "Cube".
    /// </summary>
    private static Bounds WorldBounds(GameObject go)
    {
        var renderers = go.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.Enabled && r.GetComponent<MeshFilter>()?.SharedMesh?.Name != "Cube").ToList();
        // Starting from the first renderer keeps the world origin out of the box, which a default
        // Bounds would pull in. With no renderer left the index throws.
        var b = renderers[0].Bounds;
        foreach (var r in renderers) b.Encapsulate(r.Bounds);
        return b;
    }

    [Fact]
    public void An_unreadable_model_is_skipped_with_one_log_line_and_its_exhibit_keeps_its_buttons_and_its_mark()
    {
        using var stage = new InfoStage(Catalogue, ids: ["Amphora", "Bueste", "Globus", "Laterne"], assets: FieldFiles);
        // The unreadable model still counts as an exhibit, so the list has four entries and index
        // 0 is the Amphora.
        Assert.Equal(4, stage.Objects.models.Count);
        var skipped = stage.World.LogSink.Lines.Where(l => l.Contains("Amphora.glb")).ToList();
        var line = Assert.Single(skipped);
        Assert.Contains("Skipped the exhibit model Amphora", line);
        Assert.Contains("the GLB header says the file is", line);

        stage.PlaceAll();
        var amphora = stage.Model(0);
        // In front of the camera, the others out of the way.
        for (int i = 0; i < 4; i++) stage.Model(i).GameObject.Transform.Position = new Vector3(i == 0 ? 0 : 4 + i, 0, 2.5f);
        stage.Seconds(0.1f);
        // The only active mesh renderers allowed are those under the information canvas, so no
        // part of a model is drawn.
        Assert.DoesNotContain(amphora.GameObject.GetComponentsInChildren<MeshRenderer>(), r => !r.Transform.IsChildOf(amphora.informationCanvas!.Transform));
        stage.Finger.Tap(amphora.infoButton!);
        stage.Seconds(0.3f);
        Assert.True(stage.Point(amphora.infoButton!).infoPanel!.ActiveInHierarchy, "the unreadable model's info button opens its box");

        // The administrator's model list, as the settings menu makes it when it first opens.
        Assert.NotNull(stage.Objects.modelButtonPrefab);
        stage.Objects.InitModelSettings();
        Assert.Equal("Amphora · " + ExhibitModels.UnreadableMark, amphora.modelButton!.idLabel!.Text);
        Assert.Equal("Bueste", stage.Model(1).modelButton!.idLabel!.Text);
    }

    [Fact]
    public void Field_models_stand_on_their_base_at_their_own_size_and_the_viewer_centres_and_fits_them()
    {
        // Without Amphora among the ids, Model(0) is the Bueste, although FieldFiles still writes
        // the broken file.
        using var stage = new InfoStage(Catalogue, ids: ["Bueste", "Globus", "Laterne"], assets: FieldFiles);
        stage.PlaceAll();
        foreach (var model in stage.Objects.models)
        {
            var at = model.GameObject.Transform.Position;
            var bounds = WorldBounds(model.GameObject);
            // The model's position is the middle of its base: lowest Y at the spot's Y, X and Z
            // centred on it, each within a millimetre.
            Assert.True(MathF.Abs(bounds.Min.Y - at.Y) < 0.001f, $"{model.id} has its base at {bounds.Min.Y}, its spot at {at.Y}");
            Assert.True(MathF.Abs(bounds.Center.X - at.X) < 0.001f && MathF.Abs(bounds.Center.Z - at.Z) < 0.001f, $"{model.id} is centred at {bounds.Center}, its spot is {at}");
        }
        // At its size in the file: the controller is a hand-held one, about ten centimetres.
        var controller = WorldBounds(stage.Model(0).GameObject).Size;
        Assert.InRange(MathF.Max(controller.X, MathF.Max(controller.Y, controller.Z)), 0.06f, 0.2f);

        foreach (var id in new[] { "Bueste", "Globus", "Laterne" })
        {
            var viewer = ObjectViewer.Show(id)!;
            var pivot = viewer.Pivot!;
            // Single also demands that the pivot carries exactly one child.
            var bounds = WorldBounds(pivot.Children.Single().GameObject);
            Assert.True(Vector3.Distance(bounds.Center, pivot.Position) < 0.005f, $"{id} in the viewer is centred at {bounds.Center}, the stage at {pivot.Position}");
            var size = bounds.Size;
            // The footprint's diagonal is the greatest width the box shows from any side: 0.3 by
            // 0.4 gives 0.5.
            float across = MathF.Sqrt(size.X * size.X + size.Z * size.Z);
            Assert.True(size.Y <= ObjectViewer.ModelHeight + 0.001f && across <= ObjectViewer.ModelWidth + 0.001f, $"{id} is {size} on the stage");
            // Together with the check above, this pins the scale: neither limit is exceeded and at
            // least one is reached within a millimetre.
            Assert.True(size.Y > ObjectViewer.ModelHeight - 0.001f || across > ObjectViewer.ModelWidth - 0.001f, $"{id} does not fill the stage: {size}");
            viewer.Close();
            stage.Seconds(0.1f);
        }
    }

    [Fact]
    public void An_exhibit_whose_picture_cannot_be_decoded_keeps_its_colour_with_one_log_line_and_its_scene_goes_on()
    {
        // Its header stays (the size is read from it), the compressed pixels after it are spoilt.
        var spoilt = new Texture2D(16, 16).EncodeToPNG();
        // In a PNG the signature takes 8 bytes and the IHDR chunk 25; 8 more for the next chunk's
        // length and type make 41. The last 12 bytes are the IEND chunk. XOR with a nonzero value
        // changes each byte in between.
        for (int i = 41; i < spoilt.Length - 12; i++) spoilt[i] ^= 0x5A;
        using var stage = new InfoStage(Catalogue, ids: ["Amphora", "Bueste"],
            assets: a => File.WriteAllBytes(Path.Combine(a, "Models", "Bueste.glb"), GlbFiles.Block(0.4f, 1f, 0.4f, (0.2f, 0.6f, 0.9f), spoilt)));
        stage.PlaceAll();
        // The log is read only after this wait, and texturesIn has to turn true even though the
        // picture failed.
        Assert.True(stage.World.RunUntil(() => stage.Objects.texturesIn), "the spoilt picture was not given up");
        var line = Assert.Single(stage.World.LogSink.Lines, l => l.Contains("could not be decoded", StringComparison.Ordinal));
        Assert.Contains("Model Bueste: the image 'Image 0'", line);
        var block = stage.Model(1);
        var material = block.GameObject.GetComponentsInChildren<MeshRenderer>().Single(r => !r.Transform.IsChildOf(block.informationCanvas!.Transform)).SharedMaterial!;
        Assert.Null(material.MainTexture);
        // The same colour that was given to GlbFiles.Block, now shown without a texture.
        Assert.Equal(new Platform.Rendering.Color(0.2f, 0.6f, 0.9f, 1), material.Color);

        // The scene goes on: the exhibit's info button opens its box.
        for (int i = 0; i < 2; i++) stage.Model(i).GameObject.Transform.Position = new Vector3(i == 1 ? 0 : 5, 0, 2.5f);
        stage.Seconds(0.1f);
        stage.Finger.Tap(block.infoButton!);
        stage.Seconds(0.3f);
        Assert.True(stage.Point(block.infoButton!).infoPanel!.ActiveInHierarchy, "the info button opens its box");
    }
}
