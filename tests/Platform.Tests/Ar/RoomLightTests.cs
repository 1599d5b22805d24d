using Platform.Ar;
using Platform.Ar.Room;

namespace Platform.Tests.Ar;

/// <summary>The room's light: the tracker finds no points in the dark, and the light estimate says why.</summary>
public class RoomLightTests
{
    [Fact]
    public void In_the_dark_tracking_finds_no_points_and_the_light_estimate_falls_and_with_the_light_back_it_tracks()
    {
        // A room of its own: the light is the room's state, and other tests share the demo room.
        var s = new ArScenario(room: ExhibitionRoom.Demo());
        s.Run(ArScenario.Config());
        s.FramesUntil(() => s.Service.TrackingState == ARTrackingState.Normal, 60);
        Assert.Equal(WorldTrackingService.LitRoomIntensity, s.Last.AmbientIntensity);
        Assert.NotEmpty(s.Service.CurrentFeaturePoints);

        s.Room.LightLevel = 0.1f;
        s.Frames(3);
        Assert.Equal((ARTrackingState.Limited, ARTrackingStateReason.InsufficientFeatures), (s.Last.TrackingState, s.Last.TrackingReason));
        Assert.Empty(s.Service.CurrentFeaturePoints);
        Assert.Equal(100f, s.Last.AmbientIntensity!.Value, 3);

        // Dim but above what the tracker needs: it tracks, and the estimate tells how dim.
        s.Room.LightLevel = WorldTrackingService.MinimumFeatureLight + 0.05f;
        s.Frames(3);
        Assert.Equal(ARTrackingStateReason.None, s.Last.TrackingReason);
        Assert.Equal(300f, s.Last.AmbientIntensity!.Value, 3);
    }

    [Fact]
    public void Without_light_estimation_the_camera_record_carries_no_estimate()
    {
        var s = new ArScenario(room: ExhibitionRoom.Demo());
        var config = ArScenario.Config();
        config.EnableLightEstimation = false;
        s.Run(config);
        s.Frames(2);
        Assert.Null(s.Last.AmbientIntensity);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void The_light_level_stays_between_dark_and_lit(float set, float kept)
    {
        var room = ExhibitionRoom.Demo();
        room.LightLevel = set;
        Assert.Equal(kept, room.LightLevel);
    }
}
