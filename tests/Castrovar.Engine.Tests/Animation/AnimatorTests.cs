/*
 * Tests the Animator frame by frame: how it picks states, fires events, plays and restarts clips,
 * shows pictures and poses, and sleeps when it has nothing to do. Each test resets World, builds a
 * small controller, advances time with Step, Run or RunSeconds and then reads the state info or
 * the calls a probe noted. Parameters act only in the animation pass of the next step, while Play
 * and a new controller enter their state at once. normalizedTime is clip time divided by clip
 * length and goes on past 1.
 */
namespace Castrovar.Engine.Tests.Animation;

/// <summary>
/// How parameters, triggers and clip ends lead from one state to another.
/// </summary>
public class AnimatorTransitionTests
{
    [Theory]
    [InlineData(0, "Idle")]
    [InlineData(1, "Walk")]
    [InlineData(2, "Attack")]
    [InlineData(6, "Dead")]
    [InlineData(42, "Idle")] // no state for the value: stays where it is
    public void Change_selects_the_state_on_the_next_frame(int change, string expected)
    {
        var world = World.Reset();
        var a = Controllers.Make(Controllers.Unit(), out _);
        Assert.Equal("Idle", a.CurrentStateName);
        a.SetInteger("Change", change);
        Assert.Equal("Idle", a.CurrentStateName); // transitions are taken in the animation pass
        world.Step(1f / 60f);
        Assert.Equal(expected, a.CurrentStateName);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName(expected));
        // A state answers to its bare name and to the name with "Base Layer." in front.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Base Layer." + expected));
        Assert.Equal(change, a.GetInteger("Change"));
    }

    [Fact]
    public void A_held_value_does_not_restart_its_state_every_frame()
    {
        var world = World.Reset();
        var a = Controllers.Make(Controllers.Unit(), out var probe);
        a.SetInteger("Change", 2);
        // One second is two lengths of the 0.5 s attack, so the normalized time is close to 2; the
        // limit of 1.9 leaves room for rounding. Were the held value to restart the state each
        // frame, it would stay near 0 and the hit at 0.25 s would never come.
        world.Run(60, 1f / 60f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Attack"));
        Assert.True(info.normalizedTime > 1.9f, $"normalized {info.normalizedTime}");
        Assert.Equal(1, probe.Count("Hit"));
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_that_uses_it()
    {
        var world = World.Reset();
        var c = new AnimatorController
        {
            states =
            {
                new AnimState { name = "Closed" },
                new AnimState { name = "Opening", length = 0.3f, loop = false },
            },
            transitions =
            {
                new AnimTransition { from = "Closed", to = "Opening", trigger = "Open" },
                new AnimTransition { from = "Opening", to = "Closed", exitTime = true },
            },
        };
        var a = Controllers.Make(c, out _);
        a.SetTrigger("Open");
        // A trigger reads as true from the moment it is set until a transition uses it.
        Assert.True(a.GetBool("Open"));
        world.Step(0.1f);
        Assert.Equal("Opening", a.CurrentStateName);
        Assert.False(a.GetBool("Open"));
        // Long enough for the 0.3 s clip to end and for several frames in Closed. A trigger still
        // set would open it again there.
        world.Run(10, 0.1f);
        Assert.Equal("Closed", a.CurrentStateName); // back, and not opened again

        // Set and taken back before a step, so the animation pass never sees it.
        a.SetTrigger("Open");
        a.ResetTrigger("Open");
        world.Step(0.1f);
        Assert.Equal("Closed", a.CurrentStateName);
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_can_use_it()
    {
        var world = World.Reset();
        var c = new AnimatorController
        {
            states = { new AnimState { name = "A" }, new AnimState { name = "B" }, new AnimState { name = "C" } },
            transitions =
            {
                new AnimTransition { from = "A", to = "B", changeEquals = 1 },
                new AnimTransition { from = "B", to = "C", trigger = "switch" },
            },
        };
        var a = Controllers.Make(c, out _);
        // No transition out of A uses this trigger, so it has to stay set and not be cleared at
        // the end of the frame.
        a.SetTrigger("switch");
        world.Step(0.1f);
        Assert.Equal("A", a.CurrentStateName);
        a.SetInteger("Change", 1);
        world.Step(0.1f);
        Assert.Equal("B", a.CurrentStateName);
        // B to C takes a step of its own, although the trigger was already waiting when B was
        // entered: that frame took one transition only.
        world.Step(0.1f);
        Assert.Equal("C", a.CurrentStateName);
        Assert.False(a.GetBool("switch"));
    }

    [Fact]
    public void Exit_time_transition_goes_at_the_clip_end_and_carries_the_remaining_time()
    {
        var world = World.Reset();
        var c = new AnimatorController
        {
            states =
            {
                new AnimState { name = "Shot", length = 0.5f, loop = false },
                new AnimState { name = "Idle", length = 1f, events = { new AnimEvent { time = 0.05f, function = "Release" } } },
            },
            transitions = { new AnimTransition { from = "Shot", to = "Idle", exitTime = true } },
        };
        var a = Controllers.Make(c, out var probe);
        world.Step(0.2f);
        world.Step(0.2f);
        // 0.4 s of a 0.5 s clip, so the exit is not due yet.
        Assert.Equal("Shot", a.CurrentStateName);
        world.Step(0.2f); // 0.6 s: 0.1 s into Idle
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Idle"));
        // The 0.1 s beyond the end of Shot is spent in Idle, whose length is 1 s. It covers the
        // event at 0.05 s, so that event fires in the frame of the transition.
        Assert.Equal(0.1f, info.normalizedTime, 3);
        Assert.Equal(1, probe.Count("Release"));
    }

    [Fact]
    public void Exit_time_on_a_looping_clip_waits_for_the_end_of_the_current_loop()
    {
        var world = World.Reset();
        var c = new AnimatorController
        {
            states = { new AnimState { name = "Spin", length = 1f, loop = true }, new AnimState { name = "Rest" } },
            transitions = { new AnimTransition { from = "Spin", to = "Rest", exitTime = true, boolParam = "done" } },
        };
        var a = Controllers.Make(c, out _);
        world.Run(13, 0.1f); // 1.3 s: the first loop ended while "done" was clear
        Assert.Equal("Spin", a.CurrentStateName);
        // Set in the middle of the second loop. An exit transition does not go at once because one
        // loop has ended before; it waits for the next end, at 2.0 s.
        a.SetBool("done", true);
        world.Run(6, 0.1f); // 1.9 s
        Assert.Equal("Spin", a.CurrentStateName);
        world.Run(2, 0.1f); // 2.1 s
        Assert.Equal("Rest", a.CurrentStateName);
        // The time past the loop's end is carried over here too. Rest is given no length, and 0.1
        // s reads as 0.1, so its length counts as 1 s.
        Assert.Equal(0.1f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void A_state_behaviour_is_told_when_its_state_is_entered()
    {
        var world = World.Reset();
        // The counter is static and may hold entries from another test.
        ResetChangeOnEnter.Entered = 0;
        var c = new AnimatorController
        {
            states =
            {
                new AnimState { name = "Hidden" },
                new AnimState { name = "SpecialShopButtonMoveShow", loop = false, behaviours = { nameof(ResetChangeOnEnter) } },
            },
            transitions = { new AnimTransition { from = "Hidden", to = "SpecialShopButtonMoveShow", changeEquals = 1 } },
        };
        var a = Controllers.Make(c, out _);
        a.SetInteger("Change", 1);
        world.Step(0.1f);
        Assert.Equal("SpecialShopButtonMoveShow", a.CurrentStateName);
        // The behaviour cleared Change while the state was being entered, within the same step.
        Assert.Equal(0, a.GetInteger("Change"));
        Assert.Equal(1, ResetChangeOnEnter.Entered);
        Assert.NotNull(a.GetBehaviour<ResetChangeOnEnter>());
    }
}

/// <summary>
/// When events fire, which methods they reach, and what happens if a method fails, destroys its
/// object or plays another state.
/// </summary>
public class AnimatorEventTests
{
    /// <summary>
    /// One looping state of 1 s, so event times in seconds are also normalized times.
    /// </summary>
    private static AnimatorController Looping(params AnimEvent[] events) =>
        Controllers.OneState(new AnimState { name = "Loop", length = 1f, loop = true, events = events.ToList() });

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    public void A_looping_clip_fires_each_event_once_per_loop(float dt)
    {
        var world = World.Reset();
        var a = Controllers.Make(Looping(new AnimEvent { time = 0.5f, function = "Hit" }, new AnimEvent { time = 0f, function = "Release" }), out var probe);
        world.Step(dt);
        Assert.Equal(1, probe.Count("Release")); // an event at the start fires on the first frame
        Assert.Equal(0, probe.Count("Hit"));
        // The step already taken counts, hence the minus 1: at 0.1 s per frame 26 more make 27,
        // which is 2.7 s.
        world.Run((int)(2.75f / dt) - 1, dt); // 2.7 s or more, short of 2.75 s: hits at 0.5, 1.5, 2.5; starts at 0, 1, 2
        Assert.Equal(3, probe.Count("Hit"));
        Assert.Equal(3, probe.Count("Release"));
    }

    [Fact]
    public void An_event_fires_exactly_on_the_frame_that_crosses_its_time()
    {
        var world = World.Reset();
        var a = Controllers.Make(Looping(new AnimEvent { time = 0.95f, function = "Hit" }), out var probe);
        world.Step(0.5f * 0.6f); // 0.3
        world.Step(0.3f);        // 0.6
        world.Step(0.3f);        // 0.9
        Assert.Equal(0, probe.Count("Hit"));
        world.Step(0.3f);        // 1.2: crosses 0.95 while wrapping
        Assert.Equal(1, probe.Count("Hit"));
        world.Step(0.3f);
        // The event comes round again only at 1.95 s.
        world.Step(0.3f);        // 1.8
        Assert.Equal(1, probe.Count("Hit"));
    }

    [Fact]
    public void A_frame_longer_than_the_clip_fires_each_event_once()
    {
        var world = World.Reset();
        // The world limits how long a frame may be; the limit is raised so that the 3.2 s step
        // arrives whole.
        world.MaximumDeltaTime = 10f;
        var a = Controllers.Make(Looping(new AnimEvent { time = 0.5f, function = "Hit" }, new AnimEvent { time = 0.7f, function = "Release" }), out var probe);
        world.Step(3.2f);
        // Three loops pass in one frame, yet each event fires once and not three times, in order
        // of time. The clip time itself is not cut short.
        Assert.Equal(new[] { "Hit", "Release" }, probe.Calls);
        Assert.Equal(3.2f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void A_clip_played_once_fires_its_events_once_even_with_a_long_frame()
    {
        var world = World.Reset();
        world.MaximumDeltaTime = 10f;
        var a = Controllers.Make(Controllers.OneState(new AnimState
        {
            name = "Die", length = 1f, loop = false,
            events = { new AnimEvent { time = 0.4f, function = "Hit" }, new AnimEvent { time = 1f, function = "Release" } },
        }), out var probe);
        // The first long frame passes both events, the second of which sits exactly on the clip's
        // end. The other step finds the clip over and must fire nothing.
        world.Step(5f);
        world.Step(5f);
        Assert.Equal(new[] { "Hit", "Release" }, probe.Calls);
    }

    [Fact]
    public void Events_pass_their_parameter_by_the_method_signature()
    {
        var world = World.Reset();
        var a = Controllers.Make(Controllers.OneState(new AnimState
        {
            name = "S", length = 1f, loop = false,
            events =
            {
                new AnimEvent { time = 0.1f, function = "Shot", intParameter = 3 },
                new AnimEvent { time = 0.2f, function = "Weight", floatParameter = 2.5f },
                new AnimEvent { time = 0.3f, function = "Say", stringParameter = "hello" },
                new AnimEvent { time = 0.4f, function = "Whole", intParameter = 7 },
                new AnimEvent { time = 0.4f, function = "Hit" },
            },
        }), out var probe);
        // An event reaches each enabled component on the object that has the method, so this one
        // gets the hit along with the probe, and the disabled one does not.
        var second = a.gameObject.AddComponent<SecondProbe>();
        var disabled = a.gameObject.AddComponent<SecondProbe>();
        disabled.enabled = false;
        world.RunSeconds(0.5f, 0.05f);
        // Shot, Weight, Say, Whole and Hit come in order of time; the two at 0.4 s keep the order
        // in which they were listed.
        Assert.Equal(new[] { "Shot:3", "Weight:2.5", "Say:hello", "Whole:Whole:7", "Hit" }, probe.Calls);
        Assert.Equal(1, second.Hits);
        Assert.Equal(0, disabled.Hits);
    }

    [Fact]
    public void An_event_method_that_returns_a_routine_runs_as_a_routine()
    {
        var world = World.Reset();
        var a = Controllers.Make(Controllers.OneState(new AnimState
        {
            name = "Info", length = 1f, loop = false, events = { new AnimEvent { time = 1f, function = "EndAnimStartInfo" } },
        }), out var probe);
        // The event comes at 1 s and the routine then waits 0.5 s, so at 1.2 s only its first half
        // has run. The next 0.5 s takes it past the end at about 1.5 s.
        world.RunSeconds(1.2f, 0.1f);
        Assert.Equal(new[] { "routine start" }, probe.Calls);
        world.RunSeconds(0.5f, 0.1f);
        Assert.Equal(new[] { "routine start", "routine end" }, probe.Calls);
    }

    [Fact]
    public void An_event_without_a_receiver_is_logged_once()
    {
        var world = World.Reset();
        var c = Looping(new AnimEvent { time = 0.5f, function = "NobodyHasThis" });
        c.name = "lonely";
        Controllers.Make(c, out _);
        using var log = Log.Capture();
        // Three loops reach the event at 0.5, 1.5 and 2.5 s; only the first of them may write a
        // line.
        world.RunSeconds(3f, 0.1f);
        Assert.Single(log.Lines, l => l.Message.Contains("NobodyHasThis"));
    }

    [Fact]
    public void An_event_that_fails_or_destroys_its_object_leaves_other_animators_running()
    {
        var world = World.Reset();
        RudeProbe.Calls = 0;
        // The first event is the one that may do harm, the second an ordinary hit 0.1 s later. The
        // pictures and the pose give the animator drawing work in the same pass, which has to cope
        // with an object destroyed by its own event.
        AnimatorController Clip(string first) => Controllers.OneState(new AnimState
        {
            name = "S", length = 1f, frames = { "a", "b" }, fps = 4f, pose = "bob",
            events = { new AnimEvent { time = 0.1f, function = first }, new AnimEvent { time = 0.2f, function = "Hit" } },
        });
        var failing = Controllers.Make(Clip("Fail"), out var failingProbe);
        failing.gameObject.AddComponent<RudeProbe>();
        var vanishing = Controllers.Make(Clip("Vanish"), out var vanishingProbe);
        vanishing.gameObject.AddComponent<RudeProbe>();
        var healthy = Controllers.Make(Clip("Release"), out var healthyProbe);
        using var log = Log.Capture();
        // 0.25 s, enough to pass both events once.
        world.Run(5, 0.05f);
        Assert.Equal(2, RudeProbe.Calls);
        Assert.True(log.Contains("event failed"));
        Assert.Equal(new[] { "Hit" }, failingProbe.Calls); // a failed call does not stop the next event
        Assert.Empty(vanishingProbe.Calls);
        // The variable still holds a reference, but the engine's comparison makes a destroyed
        // object equal to null. Assert.Null would look at the reference itself and fail.
        Assert.True(vanishing == null);
        Assert.Equal(new[] { "Release", "Hit" }, healthyProbe.Calls);
    }

    [Fact]
    public void Play_from_an_event_ends_that_pass_and_starts_the_state_over()
    {
        var world = World.Reset();
        var c = Controllers.Unit();
        // Index 2 is Attack. The new event stands after the hit in the list but earlier in time,
        // and it still fires first.
        c.states[2].events.Add(new AnimEvent { time = 0.1f, function = "Restart" });
        var a = Controllers.Make(c, out var probe);
        a.SetInteger("Change", 2);
        world.Step(0.05f);
        world.Step(0.1f); // 0.15: "Restart" plays Attack again; the hit at 0.25 is not reached
        Assert.Equal(new[] { "Restart" }, probe.Calls);
        // The restarted state begins at exactly 0: what is left of the frame after the event is
        // not added to it.
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }
}

/// <summary>
/// Play, speed, pausing, and what is kept when an object or a controller is switched.
/// </summary>
public class AnimatorPlaybackTests
{
    [Fact]
    public void Play_restarts_the_current_state_and_its_events()
    {
        var world = World.Reset();
        var a = Controllers.Make(Controllers.Unit(), out var probe);
        a.SetInteger("Change", 2);
        // 0.4 s of Attack passes the hit at 0.25 s once.
        world.RunSeconds(0.4f, 0.1f);
        Assert.Equal(1, probe.Count("Hit"));
        // Acts without waiting for a step, so the time reads 0 on the next line. It also makes the
        // events due again, although the state stays the same.
        a.Play("Attack", 0, 0f);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        world.RunSeconds(0.3f, 0.1f);
        Assert.Equal(2, probe.Count("Hit"));

        // The third argument is normalized time: 0.8 of 0.5 s is 0.4 s. An event that Play jumps
        // over does not fire, and the following 0.1 s brings the clip exactly to its end.
        a.Play("Attack", 0, 0.8f); // past the hit
        world.Step(0.1f);
        Assert.Equal(2, probe.Count("Hit"));
        Assert.Equal(1f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void Play_of_an_unknown_state_is_ignored()
    {
        World.Reset();
        var a = Controllers.Make(Controllers.Unit(), out _);
        using var log = Log.Capture();
        // Playing an unknown name logs it and leaves the current state running; it does not throw.
        a.Play("Nope");
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.True(log.Contains("Nope"));
        Assert.False(a.HasState("Nope"));
        Assert.True(a.HasState("Dead"));
    }

    /// <summary>
    /// Each row lasts 0.5 s, so the expected value is the product of both speeds times 0.5: 2 x 1 x
    /// 0.5 = 1. If either speed is 0, the clip stands still.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(2f, 1f, 1f)]
    [InlineData(0.5f, 2f, 0.5f)]
    public void Time_runs_at_animator_speed_times_state_speed(float animatorSpeed, float stateSpeed, float expected)
    {
        var world = World.Reset();
        var a = Controllers.Make(Controllers.OneState(new AnimState
        {
            name = "S", length = 1f, speed = stateSpeed,
            events = { new AnimEvent { time = 0.2f, function = "Hit" } },
        }), out var probe);
        a.speed = animatorSpeed;
        world.Run(5, 0.1f);
        Assert.Equal(expected, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        // The event depends on clip time, not on real time: a clip that stands still never reaches
        // 0.2 s.
        Assert.Equal(expected >= 0.2f ? 1 : 0, probe.Count("Hit"));
    }

    [Fact]
    public void A_disabled_animator_is_frozen()
    {
        var world = World.Reset();
        var a = Controllers.Make(Controllers.Unit(), out var probe);
        a.SetInteger("Change", 2);
        world.Step(0.1f);
        a.enabled = false;
        // A full second, in which a running attack would pass its hit. The time stays at 0.1 s of
        // 0.5 s, which is 0.2.
        world.Run(10, 0.1f);
        Assert.Equal(0, probe.Count("Hit"));
        Assert.Equal(0.2f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        // A disabled animator is no longer counted among those the world runs.
        Assert.Equal(0, world.Animation.AnimatorCount);
    }

    [Fact]
    public void Unscaled_animators_run_while_game_time_is_stopped()
    {
        var world = World.Reset();
        var game = Controllers.Make(Controllers.OneState(new AnimState { name = "S", length = 1f }), out _);
        var ui = Controllers.Make(Controllers.OneState(new AnimState { name = "S", length = 1f }), out _);
        // Makes this animator follow the real length of a step; the other one follows game time,
        // which TimeScale 0 stops.
        ui.updateMode = AnimatorUpdateMode.UnscaledTime;
        world.TimeScale = 0f;
        world.Run(5, 0.1f);
        Assert.Equal(0f, game.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(0.5f, ui.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void A_reactivated_object_starts_over_in_the_default_state_and_keeps_parameters()
    {
        var world = World.Reset();
        var a = Controllers.Make(Controllers.Unit(), out _);
        a.SetInteger("Change", 1);
        world.Step(0.1f);
        Assert.Equal("Walk", a.CurrentStateName);
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        // Activation enters the default state at once. Change still holds 1, so the next step
        // leads to Walk again.
        Assert.Equal("Idle", a.CurrentStateName);
        world.Step(0.1f);
        Assert.Equal("Walk", a.CurrentStateName);
    }

    [Fact]
    public void Changing_the_controller_starts_it_from_its_defaults()
    {
        var world = World.Reset();
        var a = Controllers.Make(Controllers.Unit(), out _);
        a.SetInteger("Change", 2);
        world.Step(0.1f);
        var other = Controllers.OneState(new AnimState { name = "Final" });
        // The new controller's own default replaces the 2 that was set before, so values do not
        // carry over from one controller to the next.
        other.parameters.Add(new AnimParameter { name = "Change", defaultValue = 5 });
        a.runtimeAnimatorController = other;
        Assert.Equal("Final", a.CurrentStateName);
        Assert.Equal(5, a.GetInteger("Change"));
    }
}

/// <summary>
/// What can be seen of an animator: pictures, poses on the transform or in the drawing, and the
/// checks that sleeping changes none of it.
/// </summary>
public class AnimatorVisualTests
{
    [Theory]
    [InlineData(true, 0.05f, "f0")]
    [InlineData(true, 0.3f, "f1")]
    [InlineData(true, 0.55f, "f2")]
    [InlineData(true, 0.65f, "f0")] // wraps: 3 frames at 5 fps last 0.6 s
    [InlineData(true, 0.85f, "f1")]
    [InlineData(false, 0.8f, "f2")] // holds the last frame
    public void The_flipbook_shows_the_frame_for_the_clip_time(bool loop, float seconds, string frame)
    {
        var world = World.Reset();
        var go = new GameObject("Flip");
        var sr = go.AddComponent<SpriteRenderer>();
        var a = go.AddComponent<Animator>();
        // A length of 0 lets the pictures decide: 3 at 5 per second make 0.6 s, which the last
        // line of the test checks.
        a.controller = Controllers.OneState(new AnimState { name = "S", length = 0f, loop = loop, fps = 5f, frames = { "f0", "f1", "f2" } });
        // A step of no time shows the first picture without moving the clip.
        world.Step(0f);
        Assert.Equal("f0", sr.sprite?.name);
        // Rounds because the division in float can fall just below a whole number, and a plain
        // cast would then lose a frame.
        int frames = (int)Math.Round(seconds / 0.05f);
        world.Run(frames, 0.05f);
        Assert.Equal(frame, sr.sprite?.name);
        Assert.Equal(0.6f, a.GetCurrentAnimatorStateInfo(0).length, 4);
    }

    [Fact]
    public void The_flipbook_finds_a_sprite_renderer_added_after_the_animator()
    {
        var world = World.Reset();
        var go = new GameObject("Late");
        var a = go.AddComponent<Animator>();
        a.controller = Controllers.OneState(new AnimState { name = "S", fps = 10f, frames = { "x0", "x1" } });
        // The animator has pictures but nothing to show them on yet; the pass has to get through
        // without a renderer.
        world.Step(0.05f);
        var sr = go.AddComponent<SpriteRenderer>();
        world.Step(0.1f);
        // 0.15 s at 10 pictures per second is the second one, so the time before the renderer came
        // is counted.
        Assert.Equal("x1", sr.sprite?.name);
    }

    [Fact]
    public void A_visual_child_gets_the_flipbook_and_the_pose_and_other_children_are_left_alone()
    {
        var world = World.Reset();
        var root = new GameObject("Unit");
        // The root has a renderer of its own, so the test can show that a chosen visual child is
        // used in its place.
        root.AddComponent<SpriteRenderer>().sprite = Sprite.Get("body");
        var visual = new GameObject("Visual");
        visual.transform.SetParent(root.transform, false);
        var art = visual.AddComponent<SpriteRenderer>();
        var bar = new GameObject("HealBar");
        bar.transform.SetParent(root.transform, false);
        var barSprite = bar.AddComponent<SpriteRenderer>();
        barSprite.sprite = Sprite.Get("bar");
        var a = root.AddComponent<Animator>();
        a.visual = visual.transform;
        a.controller = Controllers.OneState(new AnimState { name = "S", length = 1f, fps = 2f, frames = { "v0", "v1" }, pose = "bob", amplitude = 0.5f });
        // A quarter of the clip: the first picture still shows (0.25 x 2 = 0.5) and the bob with
        // amplitude 0.5 is already above 0.3.
        world.Step(0.25f);
        Assert.Equal("v0", art.sprite?.name);
        Assert.Equal("body", root.GetComponent<SpriteRenderer>()!.sprite?.name);
        Assert.Equal("bar", barSprite.sprite?.name);
        Assert.True(visual.transform.localPosition.Y > 0.3f);
        // The pose moves the visual child only. If the root moved, the bar beside it would be
        // carried along.
        Assert.Equal(Vector3.Zero, root.transform.localPosition);
        Assert.Equal(Vector3.Zero, bar.transform.localPosition);
        world.Step(0.5f);
        Assert.Equal("v1", art.sprite?.name);
    }

    [Fact]
    public void A_pose_moves_the_object_without_accumulating()
    {
        var world = World.Reset();
        var c = new AnimatorController
        {
            states =
            {
                new AnimState { name = "Walk", length = 0.5f, pose = "bob", amplitude = 0.2f },
                new AnimState { name = "Still" },
            },
            transitions = { new AnimTransition { to = "Still", changeEquals = 1 } },
        };
        var go = new GameObject("Walker");
        go.transform.localPosition = new Vector3(2f, 3f, 0f);
        var a = go.AddComponent<Animator>();
        a.controller = c;
        float highest = 0f;
        // 50 frames of 0.02 s make 1 s, and the game's own steps of 0.01 add up to 0.5. Each frame
        // has to take back the last pose offset before it adds a new one, or the height would
        // drift while x is being moved.
        for (int i = 0; i < 50; i++)
        {
            go.transform.localPosition += new Vector3(0.01f, 0f, 0f); // game code moves it meanwhile
            world.Step(0.02f);
            highest = Math.Max(highest, go.transform.localPosition.Y - 3f);
        }
        // The frames need not fall exactly on the top of the bob, hence the lower bound just under
        // the amplitude of 0.2. The upper bound allows only for rounding.
        Assert.InRange(highest, 0.19f, 0.2001f);
        Assert.Equal(2.5f, go.transform.localPosition.X, 4);
        Assert.Equal(3f, go.transform.localPosition.Y, 4); // 1 s is a whole number of bobs

        // Stops in the middle of a bob, so there is an offset to take back when the state changes.
        world.Step(0.13f);
        Assert.NotEqual(3f, go.transform.localPosition.Y, 3);
        a.SetInteger("Change", 1);
        world.Step(0.02f);
        // Still has no pose, so entering it has to bring the object back to its own height.
        Assert.Equal(3f, go.transform.localPosition.Y, 5);
    }

    [Theory]
    [InlineData("swing")]
    [InlineData("pulse")]
    [InlineData("shake")]
    public void Every_pose_returns_to_the_rest_pose_at_the_end_of_a_loop(string pose)
    {
        var world = World.Reset();
        var go = new GameObject("P");
        var a = go.AddComponent<Animator>();
        a.controller = Controllers.OneState(new AnimState { name = "S", length = 0.4f, pose = pose, amplitude = 0.3f });
        bool moved = false;
        for (int i = 0; i < 20; i++)
        {
            world.Step(0.05f); // 1 s = 2.5 loops
            // The poses differ in what they change, so any change of angle, scale or position
            // counts as movement.
            moved |= go.transform.localEulerZ != 0f || go.transform.localScale != Vector3.One || go.transform.localPosition != Vector3.Zero;
        }
        Assert.True(moved);
        // 12 more frames bring the total to 32, or 1.6 s: four whole loops of 0.4 s, where the
        // pose should add nothing.
        world.Run(12, 0.05f); // 1.6 s = 4 loops
        Assert.Equal(0f, go.transform.localEulerZ, 4);
        Assert.Equal(1f, go.transform.localScale.X, 4);
        Assert.Equal(0f, go.transform.localPosition.X, 4);
    }

    // ---- work skipped between events, animators asleep, poses drawn ----

    /// <summary>Clips with events: (looping, length, event times, frame time, animator speed).</summary>
    public static TheoryData<bool, float, float[], float, float> EventClips => new()
    {
        { true, 1f, new[] { 0.25f, 0.75f }, 1f / 60f, 1f },
        { true, 0.5f, new[] { 0.5f }, 0.1f, 1f },          // at the clip's end, hit exactly by the frames
        { true, 0.3f, new[] { 0f, 0.2f }, 1f / 30f, 1.5f },
        { true, 0.4f, new[] { 0.1f, 0.1f, 0.35f }, 0.25f, 1f }, // two at one time; frames longer than the gaps
        { false, 0.7f, new[] { 0.45f }, 1f / 60f, 1f },
        { false, 0.5f, new[] { 0.5f, 0.2f }, 0.125f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(EventClips))]
    public void Events_fire_on_the_frames_that_reach_their_times(bool loop, float length, float[] times, float dt, float speed)
    {
        var world = World.Reset();
        var go = new GameObject("Clip");
        var probe = go.AddComponent<FrameProbe>();
        var a = go.AddComponent<Animator>();
        var state = new AnimState { name = "S", length = length, loop = loop };
        // Even places call Hit and odd ones Release, so two events at the same time can be told
        // apart in the result.
        for (int i = 0; i < times.Length; i++) state.events.Add(new AnimEvent { time = times[i], function = i % 2 == 0 ? "Hit" : "Release" });
        a.controller = Controllers.OneState(state);
        a.speed = speed;
        // Every row moves the clip by less than its length in one frame, so the case of several
        // loops in one frame, where an event fires only once, does not come up here.
        const int frames = 150;
        world.Run(frames, dt);

        // Every frame looked at: clip time grows by dt x speed; an occurrence fires on the first frame that reaches it.
        var expected = new List<(int Frame, string Call)>();
        // Starts just below 0 so that an event at 0 is due on frame 1, and 1e-9 allows for
        // rounding when a frame lands on an event. With length 0.5, an event at 0.5 and frames of
        // 0.1 s, the remainder is 0, so it is due on frame 1 and again on frames 5 and 10.
        double before = -1e-6, clip = 0;
        for (int f = 1; f <= frames; f++)
        {
            clip += (double)dt * speed;
            var due = new List<(double At, int Index)>();
            for (int i = 0; i < times.Length; i++)
            {
                // A clip played once has a single occurrence at the event's own time. It is not
                // taken modulo the length, so an event at the very end fires at the end and not at
                // the start.
                if (!loop) { if (times[i] > before && times[i] <= clip + 1e-9) due.Add((times[i], i)); continue; }
                // A looping clip's event comes round every length from its place in the loop (one at the end is at its start).
                for (double at = (double)times[i] % length; at <= clip + 1e-9; at += length)
                    if (at > before) due.Add((at, i));
            }
            // Within one frame the earlier occurrence goes first; equal times follow the order of
            // the list sorted by time.
            foreach (var (_, i) in due.OrderBy(d => d.At).ThenBy(d => SortedIndex(state, d.Index)))
                expected.Add((f, state.events[i].function));
            before = clip;
        }
        // Compares the whole lists, so a missing, repeated, late or swapped event fails the test.
        Assert.Equal(expected, probe.Calls);
        Assert.Equal(0, world.Animation.SleepingAnimatorCount); // a clip with events is looked at every frame
    }

    /// <summary>Where event <paramref name="i"/> stands among the state's events ordered by time (ties keep their order).</summary>
    private static int SortedIndex(AnimState s, int i) => s.events.Select((e, k) => (e, k)).OrderBy(x => x.e.time).Select(x => x.k).ToList().IndexOf(i);

    /// <summary>A change made while the animator sleeps: (frame of the change, what changes).</summary>
    public static TheoryData<int, string> Wakings => new()
    {
        { 1, "change" }, { 17, "change" }, { 40, "trigger" }, { 25, "speed" }, { 9, "play" }, { 30, "controller" },
    };

    [Theory]
    [MemberData(nameof(Wakings))]
    public void A_sleeping_animator_keeps_time_and_answers_as_one_looked_at_every_frame(int at, string what)
    {
        var world = World.Reset();
        // Builds a new controller on each call. The two animators may not share one, since
        // pictures are added to the states of one of them.
        static AnimatorController Machine() => new()
        {
            name = "m",
            parameters = { new AnimParameter { name = "Go", type = AnimParameterType.Trigger } },
            states =
            {
                new AnimState { name = "Rest", length = 0.8f, loop = true, pose = "bob" },
                new AnimState { name = "Move", length = 0.5f, loop = false },
                new AnimState { name = "Still", length = 0.3f, loop = true },
            },
            transitions =
            {
                new AnimTransition { to = "Move", changeEquals = 1 },
                new AnimTransition { to = "Still", trigger = "Go" },
            },
        };
        // The same machine twice: one can sleep (its pose is drawn), the other's flipbook keeps it awake.
        Animator Make(bool sleeps)
        {
            var go = new GameObject(sleeps ? "Sleeper" : "Awake");
            go.AddComponent<SpriteRenderer>();
            var an = go.AddComponent<Animator>();
            an.drawnPose = sleeps;
            an.controller = Machine();
            // Added to Rest only. Its length is fixed at 0.8 s, so the pictures keep the animator
            // busy without changing its timing.
            if (!sleeps) an.controller.states[0].frames.AddRange(new[] { "a", "a" });
            return an;
        }
        var sleeper = Make(true);
        var awake = Make(false);
        var other = Machine();
        for (int f = 1; f <= 60; f++)
        {
            // Both animators get the same change just before the same step, so any later
            // difference comes from sleeping.
            if (f == at)
                foreach (var an in new[] { sleeper, awake })
                    switch (what)
                    {
                        case "change": an.SetInteger("Change", 1); break;
                        case "trigger": an.SetTrigger("Go"); break;
                        // The 24 frames before frame 25 ran at speed 1. A sleeper has to settle
                        // those 0.48 s at the old speed before it takes on 2.5, or its time would
                        // jump.
                        case "speed": an.speed = 2.5f; break;
                        case "play": an.Play("Still", 0, 0.5f); break;
                        // Either way the animator gets a fresh machine in its default state; the
                        // awake one's new machine has no pictures.
                        case "controller": an.runtimeAnimatorController = ReferenceEquals(an, sleeper) ? other : Machine(); break;
                    }
            world.Step(1f / 50f);
            // Makes sure that one animator really sleeps and the other does not, or the comparison
            // would prove nothing. The row that changes on frame 1 is left out, as the change has
            // already happened by then.
            if (f == 5 && at > 5) Assert.Equal(1, world.Animation.SleepingAnimatorCount);
            var s = sleeper.GetCurrentAnimatorStateInfo(0);
            var w = awake.GetCurrentAnimatorStateInfo(0);
            // Asked every frame, so a sleeper has to give the right state and time on request and
            // not only after it wakes.
            Assert.Equal(w.name, s.name);
            Assert.Equal(w.normalizedTime, s.normalizedTime, 5);
        }
    }

    [Fact]
    public void A_sleeping_animator_stops_with_game_time_and_an_unscaled_one_does_not()
    {
        var world = World.Reset();
        Animator Make(AnimatorUpdateMode mode)
        {
            var an = new GameObject("A").AddComponent<Animator>();
            an.updateMode = mode;
            // One looping state without events, pictures or pose: nothing has to be done between
            // frames, so both animators can sleep.
            an.controller = Controllers.OneState(new AnimState { name = "S", length = 1f, loop = true });
            return an;
        }
        var game = Make(AnimatorUpdateMode.Normal);
        var real = Make(AnimatorUpdateMode.UnscaledTime);
        world.Run(10, 0.05f);
        Assert.Equal(2, world.Animation.SleepingAnimatorCount);
        world.TimeScale = 0f;
        world.Run(10, 0.05f);
        // The game animator keeps its first ten frames of 0.05 s, which is 0.5; the other adds ten
        // more and reaches 1. Both are correct without being woken.
        Assert.Equal(0.5f, game.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        Assert.Equal(1f, real.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        // A disabled animator leaves the sleeping count as well.
        game.enabled = false;
        Assert.Equal(1, world.Animation.SleepingAnimatorCount);
    }

    [Theory]
    [InlineData("bob")]
    [InlineData("swing")]
    [InlineData("pulse")]
    [InlineData("shake")]
    public void A_drawn_pose_draws_what_the_transform_pose_drew_and_leaves_the_object_alone(string pose)
    {
        var world = World.Reset();
        (Animator Anim, GameObject Go) Make(bool drawn)
        {
            // The parent is moved and scaled by 1.5, so the drawn pose has to agree with the
            // transform pose under an inherited scale and position too.
            var parent = new GameObject("Holder");
            parent.transform.position = new Vector3(1f, -0.5f, 0f);
            parent.transform.localScale = new Vector3(1.5f, 1.5f, 1f);
            var go = new GameObject("Body");
            go.transform.SetParent(parent.transform, false);
            go.transform.localPosition = new Vector3(0.5f, 0.25f, 0f);
            go.AddComponent<SpriteRenderer>().sprite = Sprite.Get("body");
            go.AddComponent<BoxCollider2D>();
            var an = go.AddComponent<Animator>();
            an.drawnPose = drawn;
            an.controller = Controllers.OneState(new AnimState { name = "S", length = 0.6f, loop = true, pose = pose, amplitude = 0.3f });
            return (an, go);
        }
        // The object whose transform is really moved gives the expected drawing; the other must
        // look the same while its transform stays put.
        var (_, onTransform) = Make(false);
        var (drawnAnim, drawnGo) = Make(true);
        // Read before the first step, when no pose can have touched the object.
        var rest = drawnGo.transform.position;
        for (int f = 0; f < 20; f++)
        {
            world.Step(1f / 60f);
            // New lists for each frame, so Single finds exactly the one sprite just painted.
            var oldWay = new RecordingDrawList();
            onTransform.GetComponent<SpriteRenderer>()!.Paint(new PaintContext(oldWay, null, 1000, 1000));
            var newWay = new RecordingDrawList();
            drawnGo.GetComponent<SpriteRenderer>()!.Paint(new PaintContext(newWay, null, 1000, 1000));
            var (o, n) = (oldWay.Sprites.Single().Dest, newWay.Sprites.Single().Dest);
            Assert.Equal(o.X, n.X, 2); Assert.Equal(o.Y, n.Y, 2); Assert.Equal(o.W, n.W, 2); Assert.Equal(o.H, n.H, 2);
            Assert.Equal(oldWay.Rotations.Single(), newWay.Rotations.Single(), 3);
            // Compared without tolerance: a drawn pose may not touch position, angle or scale at
            // all. The 1.5 comes from the parent alone.
            Assert.Equal(rest, drawnGo.transform.position);
            Assert.Equal(0f, drawnGo.transform.eulerZ);
            Assert.Equal(new Vector3(1.5f, 1.5f, 1f), drawnGo.transform.lossyScale);
        }
        Assert.Equal(1, world.Animation.SleepingAnimatorCount); // the drawn one: nothing to do between frames
    }
}
