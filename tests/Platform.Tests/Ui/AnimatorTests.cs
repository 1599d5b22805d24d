/*
 * Checks keyframed animation of UI objects through two players: a state machine stepped by hand
 * with Advance, and a legacy clip player driven by the harness's frames. The clips are linear and
 * built in code, so an expected position, angle or alpha follows from elapsed time divided by clip
 * length. Within a test the steps share one object and continue from the state and time left by
 * the step before, so their order matters.
 */
using System.Numerics;
using Platform.Animations;
using Platform.Ui;

namespace Platform.Tests.Ui;

public class AnimatorTests
{
    /// <summary>
    /// The null source state lets the "open" trigger fire from whatever state is current, which the
    /// test needs when it triggers from Close. Exit time 1 is a fraction of Open's length, so Spin
    /// follows after one full pass of 0.5 s.
    /// </summary>
    private static AnimatorController SideMenu()
    {
        var open = new AnimationClip("Open").AddCurve("", AnimatedProperty.AnchoredPositionX, AnimationCurve.Linear(0, -400, 0.5f, 0));
        var close = new AnimationClip("Close").AddCurve("", AnimatedProperty.AnchoredPositionX, AnimationCurve.Linear(0, 0, 0.5f, -400))
            .AddCurve("arrow", AnimatedProperty.LocalEulerZ, AnimationCurve.Linear(0, 0, 0.5f, 180));
        var spin = new AnimationClip("Spin") { Loop = true }.AddCurve("", AnimatedProperty.LocalScaleX, AnimationCurve.Linear(0, 1, 2, 3));
        return new AnimatorController { DefaultState = "Idle" }
            .AddState("Idle", null).AddState("Open", open).AddState("Close", close).AddState("Spin", spin)
            .AddTransition(null, "Open", trigger: "open")
            .AddTransition("Open", "Spin", exitTime: 1f);
    }

    [Fact]
    public void Named_states_play_their_clips_jump_to_their_end_and_change_on_triggers_and_exit_time()
    {
        using var ui = new UiHarness();
        var menu = UiHarness.Box("menu", ui.Root, 0, 0, 400, 1920);
        UiHarness.Box("arrow", menu, 0, 0, 10, 10);
        var animator = UiHarness.Add<Animator>(menu);
        animator.Controller = SideMenu();
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Empty(animator.GetCurrentAnimatorClipInfo(0));

        animator.Play("Close", 0, 1f); // shown closed without an animation
        Assert.Equal(-400f, menu.AnchoredPosition.X, 3);
        Assert.Equal(180f, menu.Find("arrow")!.LocalEulerAngles.Z, 2);
        Assert.True(animator.IsInState("Close"));

        animator.SetTrigger("open");
        animator.Advance(0.1f);
        Assert.Equal("Open", animator.CurrentStateName);
        // The step that took the trigger adds nothing to Open's time: 0.25 s of 0.5 s gives 0.5,
        // and X is -400 + 0.5 × 400 = -200.
        animator.Advance(0.25f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal((0.5f, 0.5f), (info.NormalizedTime, info.Length));
        Assert.Equal(-200f, menu.AnchoredPosition.X, 2);
        animator.Advance(0.3f); // past the end: on to the looping state
        Assert.Equal("Spin", animator.CurrentStateName);

        // Spin starts from zero: the overshoot of Open (0.05 s) is not carried over, or this would
        // read 2.275. The scale uses the fraction of the loop: 1 + 0.25 × 2 = 1.5.
        animator.Advance(4.5f); // 2.25 loops of a 2 s clip
        info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(2.25f, info.NormalizedTime, 3);
        Assert.Equal(4.5f, animator.GetCurrentAnimatorClipInfo(0)[0].Length * info.NormalizedTime, 3);
        Assert.Equal(1.5f, menu.LocalScale.X, 3);
    }

    [Fact]
    public void The_runtime_drives_the_animator_and_a_legacy_clip_plays_to_its_end()
    {
        using var ui = new UiHarness();
        var panel = UiHarness.Box("panel", ui.Root, 0, 0, 100, 100);
        var group = UiHarness.Add<CanvasGroup>(panel);
        var image = UiHarness.Add<Image>(panel);
        var animation = UiHarness.Add<Animation>(panel);
        animation.AddClip(new AnimationClip("Open").AddCurve("", AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Linear(0, 0, 0.5f, 1))
            .AddCurve("", AnimatedProperty.LocalScaleY, AnimationCurve.Linear(0, 0.5f, 0.5f, 1))
            .AddCurve("", AnimatedProperty.GraphicAlpha, AnimationCurve.Linear(0, 1, 0.5f, 0)));
        animation.AddClip(new AnimationClip("Close").AddCurve("", AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Linear(0, 1, 0.25f, 0)));

        Assert.False(animation.Play("Missing"));
        Assert.True(animation.Play("Open"));
        Assert.Equal(0f, group.Alpha);
        ui.T.Frames(3); // 0.3 s
        Assert.True(animation.IsPlayingClip("Open"));
        // 0.3 s of 0.5 s is 0.6 of the way, so scale Y is 0.5 + 0.6 × 0.5 and the falling graphic
        // alpha is 1 - 0.6.
        Assert.Equal(0.6f, group.Alpha, 3);
        Assert.Equal(0.8f, panel.LocalScale.Y, 3);
        Assert.Equal(0.4f, image.Color.A, 3);
        ui.T.Frames(3);
        Assert.False(animation.IsPlaying);
        // At 0.6 s the 0.5 s clip is over, and the values rest exactly on the last keys.
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(0f, image.Color.A);

        animation.Play("Close");
        ui.T.Frames(1);
        // One frame is 0.1 s of 0.25 s, so alpha is 1 - 0.4. Two more frames reach 0.3 s, past the
        // end.
        Assert.Equal(0.6f, group.Alpha, 3);
        ui.T.Frames(2);
        Assert.False(animation.IsPlaying);
        Assert.Equal(0f, group.Alpha);
    }
}
