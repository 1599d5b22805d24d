/*
 * Checks what a Model component holds once its scene is built, when it reports its info as active,
 * and what hiding the models touches. Each test creates a GuideWorld and passes a build callback
 * to Scene, which registers it as a scene, loads that scene, runs one frame and returns the
 * dictionary the callback filled. Fields are set inside the callback, so they are in place before
 * that frame; the assertions come after it.
 */
using System.Numerics;
using Guide.Media;
using Guide.Models;
using Platform.Scenes;

namespace Guide.Tests.Ar;

/// <summary>The exhibit model record, made the way a scene makes it (fields set before creation ends).</summary>
public class ModelRecordTests
{
    /// <summary>
    /// Registering only stores the callback; the dictionary handed to it is the one returned, so
    /// tests find their models under the keys they chose. The frame lets start-time work run before
    /// anything is asserted.
    /// </summary>
    private static Dictionary<string, Model> Scene(GuideWorld w, Action<Dictionary<string, Model>> build)
    {
        var models = new Dictionary<string, Model>();
        w.Runtime.Scenes.Register("Models", _ => build(models));
        SceneManager.LoadScene("Models");
        w.Frames(1);
        return models;
    }

    [Fact]
    public void On_creation_an_unset_id_and_object_come_from_the_model_object_and_the_start_position_is_kept()
    {
        using var w = new GuideWorld();
        // Assigned inside the callback, which the compiler cannot see running before the
        // assertions, hence the null-forgiving start value.
        GameObject other = null!;
        var models = Scene(w, m =>
        {
            var amphora = new GameObject("Amphora").AddComponent<Model>();
            amphora.Transform.LocalPosition = new Vector3(1, 0, 2);
            m["Amphora"] = amphora;
            other = new GameObject("Other");
            var named = new GameObject("Vase 2").AddComponent<Model>();
            // Id and object both differ from what the model's own object would supply ("Vase 2"),
            // so a default overwriting a set field would show.
            named.id = "VR-12";
            named.obj = other;
            m["Vase 2"] = named;
        });
        var a = models["Amphora"];
        Assert.Equal("Amphora", a.id);
        Assert.Same(a.GameObject, a.obj);
        Assert.Equal(new Vector3(1, 0, 2), a.startPosition);
        Assert.Equal(Vector3.Zero, a.initialRotationOffset);
        Assert.False(a.isPlaced || a.canRotate || a.hideObject || a.zoomed || a.infoBoxInstantiated || a.isVisible);
        // Moving the model afterwards shows that startPosition is a stored value and does not
        // follow the transform.
        a.Transform.Position = new Vector3(5, 0, 5);
        Assert.Equal(new Vector3(1, 0, 2), a.startPosition);

        Assert.Equal("VR-12", models["Vase 2"].id);
        Assert.Same(other, models["Vase 2"].obj);
    }

    [Theory]
    [InlineData("none", false)]
    [InlineData("info", true)]
    [InlineData("video", true)]
    [InlineData("audio", true)]
    [InlineData("info under a hidden parent", false)]
    public void Info_is_active_while_the_info_box_video_or_audio_panel_is_shown(string shown, bool active)
    {
        using var w = new GuideWorld();
        var models = Scene(w, m =>
        {
            var model = new GameObject("Amphora").AddComponent<Model>();
            var canvas = new GameObject("InformationCanvas", model.Transform);
            model.informationCanvas = canvas;
            model.infoElementsHolder = new GameObject("InfoElements", canvas.Transform);
            model.videoTarget = new GameObject("Video", canvas.Transform).AddComponent<VideoTarget>();
            model.audioTarget = new GameObject("Audio", canvas.Transform).AddComponent<AudioTarget>();
            // Both "info" and "info under a hidden parent" switch the holder on. In the second
            // case the canvas above it goes off, so the holder's own flag stays true while the
            // expected answer is false: visibility through the parents decides.
            model.infoElementsHolder.SetActive(shown.StartsWith("info", StringComparison.Ordinal));
            model.videoTarget.GameObject.SetActive(shown == "video");
            model.audioTarget.GameObject.SetActive(shown == "audio");
            if (shown.Contains("hidden")) canvas.SetActive(false);
            m["Amphora"] = model;
        });
        Assert.Equal(active, models["Amphora"].InfoIsActive());
    }

    [Fact]
    public void HideAllObjects_hides_the_model_objects_and_nothing_else()
    {
        using var w = new GuideWorld();
        var models = Scene(w, m =>
        {
            var controller = new GameObject("ObjectController").AddComponent<ObjectController>();
            foreach (var name in new[] { "Amphora", "Vase" })
            {
                var model = new GameObject(name).AddComponent<Model>();
                // The base and info button are objects of their own, not children of the model, so
                // their own active flags show whether hiding reached them.
                model.objectToHide = new GameObject(name + " base");
                model.infoButton = new GameObject(name + " info");
                controller.models.Add(model);
                m[name] = model;
            }
        });
        // The controller hides models and info buttons at start; show them as placing and the catalogue would.
        foreach (var m in models.Values) { m.GameObject.SetActive(true); m.infoButton!.SetActive(true); }
        ObjectController.instance!.HideAllObjects();
        Assert.All(models.Values, m => Assert.False(m.GameObject.ActiveSelf));
        Assert.All(models.Values, m => Assert.True(m.objectToHide!.ActiveSelf && m.infoButton!.ActiveSelf));
    }
}
