/*
 * Checks ToolsHandler's helpers for bounds, centring, generated colliders, layers, materials,
 * visibility and touch picking on small scenes whose numbers can be worked out by hand. The first
 * class builds models from scaled cubes with Box, calls a helper and compares the resulting
 * transforms, tags or material values. The second lines boxes up in front of a camera and drives
 * getClosetObjectwithTag with scripted touches, where the frames stepped between input and call
 * decide the answer. Both create a GuideWorld before adding the ToolsHandler to it and dispose it
 * after the test.
 */
using System.Numerics;
using Guide.App;
using Guide.Ui;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Ui;
using Platform.World;

namespace Guide.Tests.Models;

public sealed class ToolsHandlerGeometryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this initialiser gives each test
    /// its own world; the world-wide collider search further down counts on starting without
    /// colliders.
    /// </summary>
    private readonly GuideWorld world = new();
    private readonly ToolsHandler tools;

    public ToolsHandlerGeometryTests() => tools = world.Add<ToolsHandler>("Tools");

    public void Dispose() => world.Dispose();

    /// <summary>A unit cube scaled to size with its centre at a world point, under parent.</summary>
    private static GameObject Box(string name, Vector3 center, Vector3 size, Transform? parent = null)
    {
        // The cube brings its own BoxCollider, which some tests have to remove first. Position is
        // in world space but the scale is local, so size holds in metres only under an unscaled
        // parent.
        var cube = Primitives.Cube(parent);
        cube.Name = name;
        cube.Transform.Position = center;
        cube.Transform.LocalScale = size;
        return cube;
    }

    /// <summary>
    /// Compares by distance, not per axis. Euler angles go through it as plain numbers, so an equal
    /// rotation written 360 degrees apart would fail.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Bounds_size_covers_hidden_parts_while_the_centre_counts_active_parts_only()
    {
        // Body spans x 0 to 2 and Handle x 2 to 4. The size counts both and gives 4, while the
        // centre sees only Body and gives 1 until Handle is shown, when it becomes 2.
        var model = new GameObject("Model");
        Box("Body", new Vector3(1, 0.5f, 0), new Vector3(2, 1, 1), model.Transform);
        var hidden = Box("Handle", new Vector3(3, 0.5f, 0), new Vector3(2, 1, 1), model.Transform);
        hidden.SetActive(false);

        Near(new Vector3(4, 1, 1), tools.getBoundsSize(model));
        Near(new Vector3(1, 0.5f, 0), tools.getCenter(model));

        hidden.SetActive(true);
        Near(new Vector3(2, 0.5f, 0), tools.getCenter(model));
    }

    [Fact]
    public void A_model_without_renderers_keeps_the_seeds_small_for_the_size_and_full_for_the_centre()
    {
        var empty = new GameObject("Empty");
        _ = new GameObject("Child", empty.Transform);
        empty.Transform.Position = new Vector3(1, 2, 3);

        // With no renderer to measure, the size is this large placeholder and not zero, so a
        // caller can't take a zero size as the sign of an empty model.
        Near(new Vector3(20000, 20000, 20000), tools.getBoundsSize(empty));
        Vector3 min = new(float.MaxValue), max = new(-float.MaxValue);
        // The min and max seeds come back untouched, leaving min above max, which is how a caller
        // can tell that nothing was measured.
        tools.setBoundingValues(empty, ref min, ref max, "");
        Assert.Equal(new Vector3(float.MaxValue), min);
        Assert.Equal(new Vector3(-float.MaxValue), max);

        // Centring on those inverted seeds would throw the object far away, so an object without
        // renderers must stay exactly where it is.
        tools.centerModel(empty);
        Assert.Equal(new Vector3(1, 2, 3), empty.Transform.Position);
    }

    [Fact]
    public void An_object_without_shown_renderers_gets_no_collider_and_keeps_its_place()
    {
        var empty = new GameObject("Empty");
        _ = new GameObject("Child", empty.Transform);
        Box("Hidden", Vector3.Zero, Vector3.One, empty.Transform).SetActive(false);
        empty.Transform.Position = new Vector3(1, 2, 3);
        empty.Transform.EulerAngles = new Vector3(0, 40, 0);

        tools.generateBoxCollider(empty);

        // Inactive children are included so that a generated cube left behind switched off would
        // also be caught.
        Assert.DoesNotContain(empty.GetComponentsInChildren<Transform>(includeInactive: true), t => t.CompareTag("Model"));
        // The hidden box still has its own collider, but the search passes over inactive objects,
        // so an empty result means that no active collider was generated.
        Assert.Empty(EngineObject.FindObjectsOfType<BoxCollider>());
        Near(new Vector3(1, 2, 3), empty.Transform.Position);
        // The turn is checked as well because collider generation measures the object unturned and
        // has to put the rotation back, even when it makes nothing.
        Near(new Vector3(0, 40, 0), empty.Transform.EulerAngles);
    }

    [Fact]
    public void A_model_whose_only_meshes_are_on_its_information_canvas_gets_no_picking_collider()
    {
        var go = new GameObject("Bare");
        var model = go.AddComponent<Guide.Models.Model>();
        model.informationCanvas = new GameObject("InformationCanvas", go.Transform);
        Box("Button", new Vector3(0, 1, 0), Vector3.One, model.informationCanvas.Transform);
        // The button's own collider goes at once, leaving a mesh under the canvas as the only
        // thing a picking collider could be fitted to.
        EngineObject.DestroyImmediate(model.informationCanvas.GetComponentInChildren<BoxCollider>()!);

        Assert.Null(Guide.Models.ModelColliders.AddPickingCollider(model));
        Assert.Null(go.GetComponent<BoxCollider>());
        // The tag must stay unset too, or the object would count as a model without having
        // anything to hit.
        Assert.Equal("Untagged", go.Tag);
    }

    [Theory]
    [InlineData("", -1, 2)]
    [InlineData("Canvas", -1, 1)]
    [InlineData("Body", 1, 2)]
    public void Bounding_values_skip_objects_whose_name_holds_the_exclusion_and_an_empty_one_skips_nothing(string exclude, float minX, float maxX)
    {
        // Body spans x -1 to 1 and InfoCanvas x 1 to 2. Excluding "Canvas" drops InfoCanvas by
        // part of its name and leaves -1 to 1; excluding "Body" leaves 1 to 2.
        var model = new GameObject("Model");
        Box("Body", Vector3.Zero, Vector3.One * 2, model.Transform);
        Box("InfoCanvas", new Vector3(1.5f, 0, 0), Vector3.One, model.Transform);
        Vector3 min = new(float.MaxValue), max = new(-float.MaxValue);

        tools.setBoundingValues(model, ref min, ref max, exclude);

        Assert.Equal(minX, min.X, 4);
        Assert.Equal(maxX, max.X, 4);
    }

    [Fact]
    public void Centring_moves_the_model_by_its_bounds_centre_in_x_and_z_only_then_adds_the_offset()
    {
        var parent = new GameObject("Parent");
        var model = new GameObject("Model", parent.Transform);
        Box("Body", new Vector3(2, 1, -3), new Vector3(1, 2, 1), model.Transform);

        tools.centerModel(model);
        // The bounds centre (2, 1, -3) is taken off in x and z only, giving (-2, 0, 3); the height
        // stays, so the centre ends at (0, 1, 0).
        Near(new Vector3(-2, 0, 3), model.Transform.LocalPosition);
        Near(new Vector3(0, 1, 0), tools.getCenter(model));

        var second = new GameObject("Second", parent.Transform);
        Box("Body", new Vector3(2, 1, -3), new Vector3(1, 2, 1), second.Transform);
        tools.centerModel(second, 0.5f, 0.25f, -1f);
        // The offset is added after centring: -2 + 0.5, 0 + 0.25 and 3 - 1.
        Near(new Vector3(-1.5f, 0.25f, 2), second.Transform.LocalPosition);
    }

    [Fact]
    public void A_generated_collider_is_built_unturned_then_turns_with_the_model_and_scales_only_width_and_depth()
    {
        tools.boundingBoxScale = 1.5f;
        var model = new GameObject("Model");
        Box("Body", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 0.5f), model.Transform);
        // The model is moved and turned only after the box is in it, so the box goes along and its
        // size in the model's own axes stays 2 by 1 by 0.5.
        model.Transform.Position = new Vector3(4, 0, 1);
        model.Transform.EulerAngles = new Vector3(0, 90, 0);

        tools.generateBoxCollider(model);

        Near(new Vector3(4, 0, 1), model.Transform.Position);
        Near(new Vector3(0, 90, 0), model.Transform.EulerAngles);
        // The generated cube is appended, so it is the last child, after Body.
        var cube = model.Transform.Children[^1].GameObject;
        Assert.NotNull(cube.GetComponent<BoxCollider>());
        Assert.False(cube.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal("Model", cube.Tag);
        Assert.Equal(LayerMask.NameToLayer("Model"), cube.Layer);
        // Width 2 and depth 0.5 are multiplied by 1.5 and the height is kept. Measuring the turned
        // model instead would swap width and depth.
        Near(new Vector3(3, 1, 0.75f), cube.Transform.LocalScale);
        Near(new Vector3(0, 0.5f, 0), cube.Transform.LocalPosition);
        // Turned with the model: the 3 m width now runs along z.
        var size = cube.GetComponent<BoxCollider>()!.Bounds.Size;
        Near(new Vector3(0.75f, 1, 3), size, 1e-3f);
        // The mask keeps Body's own collider out of the way. The cube is centred at z 1 and
        // reaches 1.5 along z, so a ray coming from z 10 meets it at 2.5.
        Assert.True(Physics.Raycast(new Ray(new Vector3(4, 0.5f, 10), -Vector3.UnitZ), out var hit, 100, LayerMask.GetMask("Model")));
        Assert.Same(cube, hit.GameObject);
        Assert.Equal(2.5f, hit.Point.Z, 3);
    }

    [Fact]
    public void A_second_collider_comes_unless_the_object_itself_has_a_box_collider()
    {
        var model = new GameObject("Model");
        Box("Body", Vector3.Zero, Vector3.One, model.Transform);
        // Body's collider sits on a child and the first call adds its cube as a child as well, so
        // the model itself still has none and the second call adds another.
        tools.generateBoxCollider(model);
        tools.generateBoxCollider(model);
        Assert.Equal(2, model.Transform.Children.Count(c => c.CompareTag("Model") && c.GetComponent<BoxCollider>() != null));

        var own = new GameObject("Own");
        own.AddComponent<BoxCollider>();
        Box("Body", Vector3.Zero, Vector3.One, own.Transform);
        tools.generateBoxCollider(own);
        Assert.DoesNotContain(own.Transform.Children, c => c.CompareTag("Model"));
    }

    [Fact]
    public void Colliders_for_every_renderer_of_the_active_hierarchy_leave_hidden_parts_and_the_new_cubes_alone()
    {
        var model = new GameObject("Model");
        var a = Box("A", new Vector3(-1, 0, 0), Vector3.One, model.Transform);
        var b = Box("B", new Vector3(1, 0, 0), Vector3.One, model.Transform);
        var hidden = Box("Hidden", new Vector3(3, 0, 0), Vector3.One, model.Transform);
        hidden.SetActive(false);
        // The parts lose their own colliders first, because generateBoxCollider adds nothing to an
        // object that already has one.
        foreach (var part in new[] { a, b, hidden }) EngineObject.DestroyImmediate(part.GetComponent<BoxCollider>());

        tools.generateBoundigBoxCollider(model, "B");

        // The exclusion name is not applied; each visited part gets exactly one cube child.
        Assert.Single(a.Transform.Children);
        Assert.Single(b.Transform.Children);
        Assert.Empty(hidden.Transform.Children);
        // A cube made during the walk must not be visited in turn, or it would get a cube of its
        // own.
        Assert.Empty(a.Transform.GetChild(0).Children);
    }

    [Fact]
    public void Layers_reach_active_objects_only_while_materials_reach_hidden_ones_too()
    {
        var model = new GameObject("Model");
        var shown = Box("Shown", Vector3.Zero, Vector3.One, model.Transform);
        var hidden = Box("Hidden", Vector3.One, Vector3.One, model.Transform);
        hidden.SetActive(false);
        var material = new Material(Shader.Find("Unlit/Color")!);

        tools.SetLayer(model, 5);
        tools.setMaterial(model, material);
        // The null calls come after the real ones, so the assertions show both that they don't
        // throw and that they leave the earlier values in place.
        tools.SetLayer(null, 3);
        tools.setMaterial(model, null);

        Assert.Equal([5, 5, 0], new[] { model.Layer, shown.Layer, hidden.Layer });
        Assert.Same(material, shown.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(material, hidden.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void Alpha_changes_only_the_alpha_of_every_material_of_the_renderers()
    {
        var box = Box("Box", Vector3.Zero, Vector3.One);
        var r = box.GetComponent<MeshRenderer>()!;
        // Two materials on one renderer show that the change goes past the first one.
        r.SharedMaterials = [new Material(Shader.Find("Standard")!) { Color = new Color(0.2f, 0.4f, 0.6f, 1) },
            new Material(Shader.Find("Standard")!) { Color = new Color(1, 0, 0, 1) }];

        tools.setAlpha([r], 0.25f);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), r.SharedMaterials[0]!.Color);
        Assert.Equal(new Color(1, 0, 0, 0.25f), r.SharedMaterials[1]!.Color);
    }

    [Theory]
    [InlineData(0, 1, 0, 1, "", -1)]
    [InlineData(1, 1, 0, 1, "_ALPHATEST_ON", 2450)]
    [InlineData(2, 5, 10, 0, "_ALPHABLEND_ON", 3000)]
    [InlineData(3, 1, 10, 0, "_ALPHAPREMULTIPLY_ON", 3000)]
    public void Blend_modes_set_the_factors_depth_writing_keyword_and_queue(int mode, int src, int dst, int zwrite, string keyword, int queue)
    {
        var shader = Shader.Find("Standard")!;
        var material = new Material(shader);
        // Start from another mode so every value has to change.
        tools.SetupMaterialWithBlendMode(material, mode == 2 ? 1 : 2);

        tools.SetupMaterialWithBlendMode(material, mode);

        // The -1 in the last column means the shader's own queue, and the keyword check compares
        // the whole list, so a keyword left on from the starting mode fails.
        Assert.Equal((src, dst, zwrite), (material.GetInt("_SrcBlend"), material.GetInt("_DstBlend"), material.GetInt("_ZWrite")));
        var on = new[] { "_ALPHATEST_ON", "_ALPHABLEND_ON", "_ALPHAPREMULTIPLY_ON" }.Where(material.IsKeywordEnabled).ToArray();
        Assert.Equal(keyword.Length == 0 ? [] : [keyword], on);
        Assert.Equal(queue == -1 ? shader.RenderQueue : queue, material.RenderQueue);
        Assert.All(on, k => Assert.Contains(k, shader.Keywords));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void Another_blend_mode_number_changes_nothing(int mode)
    {
        var material = new Material(Shader.Find("Standard")!);
        // Starting from mode 2 and not from a new material makes a fall back to default values
        // show up as a change.
        tools.SetupMaterialWithBlendMode(material, 2);
        var before = (material.GetInt("_SrcBlend"), material.GetInt("_DstBlend"), material.GetInt("_ZWrite"), material.RenderQueue, string.Join(",", material.ShaderKeywords));

        tools.SetupMaterialWithBlendMode(material, mode);

        Assert.Equal(before, (material.GetInt("_SrcBlend"), material.GetInt("_DstBlend"), material.GetInt("_ZWrite"), material.RenderQueue, string.Join(",", material.ShaderKeywords)));
    }

    [Fact]
    public void Show_and_hide_switch_by_the_hierarchy_state()
    {
        var parent = new GameObject("Parent");
        var child = new GameObject("Child", parent.Transform);
        tools.activateDeactivate(child);
        Assert.False(child.ActiveSelf);
        tools.activateDeactivate(child);
        Assert.True(child.ActiveSelf);
        parent.SetActive(false);
        tools.activateDeactivate(child);
        // The child is still switched on itself but hidden by its parent, so the call switches it
        // on again; flipping ActiveSelf would have given false.
        Assert.True(child.ActiveSelf);
    }
}

/// <summary>The nearest tagged object under a touch, through the real input and a camera.</summary>
public sealed class ClosestTaggedObjectTests : IDisposable
{
    private readonly GuideWorld world = new();
    private readonly ScriptedInputSource input = new();
    private readonly ToolsHandler tools;
    private readonly GameObject near, far;

    public ClosestTaggedObjectTests()
    {
        InputState.Current.Source = input;
        tools = world.Add<ToolsHandler>("Tools");
        var camera = new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        // From z -5 the camera looks along +z, so a ray through the middle of the screen meets the
        // boxes at z -2, 0 and 3 in that order.
        camera.Transform.Position = new Vector3(0, 0, -5);
        // An untagged box nearest of all, then two tagged ones on the same line of sight.
        Primitives.Cube().Transform.Position = new Vector3(0, 0, -2);
        near = Tagged("Near", 0);
        far = Tagged("Far", 3);
    }

    public void Dispose() => world.Dispose();

    private static GameObject Tagged(string name, float z)
    {
        var cube = Primitives.Cube();
        cube.Name = name;
        cube.Tag = "Exhibit";
        cube.Transform.Position = new Vector3(0, 0, z);
        return cube;
    }

    private Vector2 Middle => new(Screen.Width / 2f, Screen.Height / 2f);

    [Fact]
    public void A_touch_that_begins_picks_the_tagged_object_nearest_the_camera()
    {
        Assert.Null(tools.getClosetObjectwithTag("Exhibit"));
        input.Press(Middle);
        // The scripted press is seen only once a frame has run, and it counts as beginning during
        // that frame alone.
        world.Frames(1);
        Assert.Same(near, tools.getClosetObjectwithTag("Exhibit"));
        Assert.Null(tools.getClosetObjectwithTag("Nothing"));

        near.SetActive(false);
        // No frame has passed since the press, so the touch still begins and the search reaches
        // the next tagged box.
        Assert.Same(far, tools.getClosetObjectwithTag("Exhibit"));

        // Held on: the touch no longer begins.
        world.Frames(1);
        Assert.Null(tools.getClosetObjectwithTag("Exhibit"));
    }

    [Fact]
    public void A_touch_on_the_ui_picks_nothing()
    {
        var canvas = GuideUi.Canvas("Canvas");
        GuideUi.Panel(canvas.Transform, "Panel", GuideUi.Surface);
        UiFactory.CreateEventSystem();
        world.Frames(1);
        input.Press(Middle);
        world.Frames(1);
        // Near and Far still stand under the middle of the screen, so the null comes from the
        // panel in front of them.
        Assert.Null(tools.getClosetObjectwithTag("Exhibit"));
    }
}
