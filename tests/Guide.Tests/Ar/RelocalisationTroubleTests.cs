/*
 * Feeds hand-made values to the static helpers of RelocalisationHelp, with no scene or session
 * running. TroubleOf turns a camera record and a point count into one trouble, HintFor turns a
 * trouble into the text to show, and CentreCut works out which part of a picture fits a card. Each
 * test calls one helper on its own, so a failure points straight at it.
 */
using System.Numerics;
using Guide.Ar;
using Platform.Ar;
using Platform.Scenes;

namespace Guide.Tests.Ar;

/// <summary>What the relocalisation hint makes of a camera record: light, motion, where the camera looks, how much it sees.</summary>
public class RelocalisationTroubleTests
{
    /// <summary>
    /// Only pitch turns the view up or down: 70 degrees faces the floor, -70 the ceiling. The yaw
    /// of 30 is the same for every case, and a null light means no reading was given.
    /// </summary>
    private static ARCamera Camera(ARTrackingState state, ARTrackingStateReason reason, float pitch, float? light)
        => new(state, reason, Vector3.Zero, Rotations.Euler(pitch, 30, 0), 60, 0.5f, 0.05f, 100, 1) { AmbientIntensity = light };

    /// <summary>
    /// Several rows fix which cause wins. Light 250 with 0 points gives TooDark, not
    /// TooFewFeatures; the last row is both dark and facing the floor, yet normal tracking gives
    /// None. A null point count is not treated as zero: while starting, 5 points are too few but
    /// null is no trouble.
    /// </summary>
    public static TheoryData<string, ARTrackingState, ARTrackingStateReason, float, float?, int?, RelocalisationTrouble> Cases => new()
    {
        { "relocalising, lit, level, enough points", ARTrackingState.Limited, ARTrackingStateReason.Relocalizing, 10, 1000, 200, RelocalisationTrouble.None },
        { "dark while starting", ARTrackingState.Limited, ARTrackingStateReason.Initializing, 10, 100, 0, RelocalisationTrouble.TooDark },
        { "dark beats too few points", ARTrackingState.Limited, ARTrackingStateReason.InsufficientFeatures, 10, 250, 0, RelocalisationTrouble.TooDark },
        { "moving too fast", ARTrackingState.Limited, ARTrackingStateReason.ExcessiveMotion, 10, 1000, 200, RelocalisationTrouble.MovingTooFast },
        { "looking down at the floor", ARTrackingState.Limited, ARTrackingStateReason.Relocalizing, 70, 1000, 200, RelocalisationTrouble.FacingFloor },
        { "looking up at the ceiling", ARTrackingState.Limited, ARTrackingStateReason.Initializing, -70, 1000, 0, RelocalisationTrouble.FacingCeiling },
        { "a blank wall", ARTrackingState.Limited, ARTrackingStateReason.InsufficientFeatures, 0, 1000, 3, RelocalisationTrouble.TooFewFeatures },
        { "starting with few points", ARTrackingState.Limited, ARTrackingStateReason.Initializing, 0, 1000, 5, RelocalisationTrouble.TooFewFeatures },
        { "starting, points not reported", ARTrackingState.Limited, ARTrackingStateReason.Initializing, 0, null, null, RelocalisationTrouble.None },
        { "tracking normally", ARTrackingState.Normal, ARTrackingStateReason.None, 70, 100, 0, RelocalisationTrouble.None },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_camera_record_names_what_is_in_the_way(string what, ARTrackingState state, ARTrackingStateReason reason, float pitch, float? light, int? points, RelocalisationTrouble expected)
        => Assert.True(expected == RelocalisationHelp.TroubleOf(Camera(state, reason, pitch, light), points), what);

    [Fact]
    public void Without_trouble_the_hint_is_the_frame_s_own_until_the_search_is_long_and_then_says_how_to_do_better()
    {
        Assert.Equal("idle", RelocalisationHelp.HintFor(RelocalisationTrouble.None, false, "idle"));
        Assert.Equal(RelocalisationHelp.Improve, RelocalisationHelp.HintFor(RelocalisationTrouble.None, true, "idle"));
        // A named trouble keeps its own hint even when the search is long; the general advice only
        // replaces the frame's text.
        Assert.Equal(RelocalisationHelp.TooDark, RelocalisationHelp.HintFor(RelocalisationTrouble.TooDark, true, "idle"));
    }

    /// <summary>
    /// First row: the card's shape is 238/218, so the full width of 225 needs a height of 225 * 218
    /// / 238 = 206.1, which is 0.5152 of 400; the rest is halved, giving y = 0.2424. Second row: a
    /// square from 400 x 200 keeps the full height and half the width, starting at x = 0.25.
    /// </summary>
    [Theory]
    [InlineData(225, 400, 238, 218, 0, 0.2424f, 1, 0.5152f)]
    [InlineData(400, 200, 100, 100, 0.25f, 0, 0.5f, 1)]
    public void The_picture_is_cut_to_the_card_s_shape_about_its_middle(float w, float h, float bw, float bh, float x, float y, float uw, float uh)
    {
        var r = RelocalisationHelp.CentreCut(w, h, bw, bh);
        Assert.Equal((x, y, uw, uh), (MathF.Round(r.X, 4), MathF.Round(r.Y, 4), MathF.Round(r.Width, 4), MathF.Round(r.Height, 4)));
    }
}
