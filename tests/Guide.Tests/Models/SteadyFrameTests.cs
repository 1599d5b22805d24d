namespace Guide.Tests.Models;

/// <summary>
/// The world-map scene standing still (two exhibits placed and in view, their info buttons, the
/// screen UI): its frames, every update, the layout and the renderers' visibility, make no garbage,
/// so no collection ever interrupts a steady view.
/// </summary>
public sealed class SteadyFrameTests
{
    [Fact]
    public void A_steady_frame_of_the_world_map_scene_allocates_nothing()
    {
        using var stage = new PlacementStage(settingsOpen: false);
        stage.Step(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        stage.Step(60);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 60;

        Assert.True(stage.A.isPlaced && stage.A.GameObject.ActiveInHierarchy && stage.B.GameObject.ActiveInHierarchy);
        Assert.Equal(0, perFrame);
    }
}
