/*
 * Runs a small state machine of idle, walk and rest through the Animator component at 10 frames a
 * second. Setup builds the engine and takes one step so that the default state is entered; tests
 * then set parameters, step the host and read the state name. Each state's clip holds its own x
 * position, so the object's position confirms that the new state also drives the pose. Parameters
 * only take effect on the next step.
 */
using Brennik.Engine.Animation;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Tests.Support;

namespace Brennik.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// A single key keeps x constant for the whole clip, which makes x tell the state: 0 idle, 1
    /// walk, 2 rest. The length matters only where a transition waits for the clip to end.
    /// </summary>
    static AnimationClip Hold(string name, float x, float length = 1, AnimationWrapMode wrap = AnimationWrapMode.Loop) =>
        new AnimationClip { Name = name, Length = length, WrapMode = wrap }.Curve("", "position", new Keyframe(0, x, 0, 0));

    /// <summary>idle --go--> walk --tired--> rest (plays once) --exit time--> idle; any state --reset--> idle; walk --!moving--> idle.</summary>
    static AnimatorController Controller() => new()
    {
        Parameters =
        {
            new AnimatorParameter { Name = "go", Type = AnimatorParameterType.Trigger },
            new AnimatorParameter { Name = "reset", Type = AnimatorParameterType.Trigger },
            new AnimatorParameter { Name = "tired", Type = AnimatorParameterType.Bool },
            new AnimatorParameter { Name = "moving", Type = AnimatorParameterType.Bool, DefaultBool = true },
        },
        States =
        {
            new AnimatorStateInfo { Name = "idle", Clip = Hold("idle", 0) },
            new AnimatorStateInfo { Name = "walk", Clip = Hold("walk", 1) },
            new AnimatorStateInfo { Name = "rest", Clip = Hold("rest", 2, 0.5f, AnimationWrapMode.Once) },
        },
        DefaultState = "idle",
        Transitions =
        {
            new AnimatorTransition { From = "*", To = "idle", Conditions = { new AnimatorCondition { Parameter = "reset" } } },
            new AnimatorTransition { From = "idle", To = "walk", Conditions = { new AnimatorCondition { Parameter = "go" } } },
            new AnimatorTransition { From = "walk", To = "rest", Conditions = { new AnimatorCondition { Parameter = "tired" } } },
            new AnimatorTransition { From = "walk", To = "idle", Conditions = { new AnimatorCondition { Parameter = "moving", Mode = AnimatorConditionMode.IfNot } } },
            new AnimatorTransition { From = "rest", To = "idle", HasExitTime = true },
        },
    };

    /// <summary>
    /// A controller is built afresh for each call unless one is passed, so tests can alter theirs
    /// freely. The caller must dispose the engine.
    /// </summary>
    static (TestEngine, SceneObject, Animator) Setup(AnimatorController? c = null)
    {
        var e = new TestEngine(frameRate: 10);
        var animator = new Animator { Controller = c ?? Controller() };
        var obj = e.Runtime.Add(new SceneObject("hero") { Components = { animator } });
        // Tests therefore begin 0.1 s into the default state.
        e.Host.Step();
        return (e, obj, animator);
    }

    [Fact]
    public void Triggers_move_the_machine_once_and_wait_until_a_transition_uses_them()
    {
        var (e, obj, a) = Setup();
        using var _ = e;
        Assert.Equal("idle", a.CurrentStateName);
        e.Host.Step(5);
        Assert.Equal("idle", a.CurrentStateName);

        // One step is enough to change state, apply the walk pose and use up the trigger.
        a.SetTrigger("go");
        e.Host.Step();
        Assert.Equal("walk", a.CurrentStateName);
        Assert.Equal(1, obj.LocalPosition.X);
        Assert.False(a.IsTriggerSet("go"));

        // No transition from "walk" uses "go": it waits.
        a.SetTrigger("go");
        e.Host.Step(3);
        Assert.True(a.IsTriggerSet("go"));
        // The any-state transition uses only "reset". One transition is taken per frame, so idle
        // is visible for a step before the waiting "go" carries the machine on to walk.
        a.SetTrigger("reset");
        e.Host.Step();
        Assert.Equal("idle", a.CurrentStateName);
        e.Host.Step();
        Assert.Equal("walk", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("go"));
    }

    [Fact]
    public void Bools_hold_and_exit_time_waits_for_the_clip_to_end()
    {
        var (e, obj, a) = Setup();
        using var _ = e;
        a.SetTrigger("go");
        e.Host.Step();
        a.SetBool("tired", true);
        e.Host.Step();
        Assert.Equal("rest", a.CurrentStateName);
        Assert.Equal(2, obj.LocalPosition.X);
        // The rest clip lasts 0.5 s. Three more frames leave it unfinished, and the next three
        // pass its end, so the exit-time transition fires without a parameter.
        e.Host.Step(3);
        Assert.Equal("rest", a.CurrentStateName);
        e.Host.Step(3);
        Assert.Equal("idle", a.CurrentStateName);

        // A bool keeps its value after a transition: left true, it would send walk on to rest
        // again.
        a.SetBool("tired", false);
        a.SetTrigger("go");
        e.Host.Step(3);
        Assert.Equal("walk", a.CurrentStateName); // "moving" defaults to true, so walking goes on
        a.SetBool("moving", false);
        e.Host.Step();
        Assert.Equal("idle", a.CurrentStateName);
        // Unlike a trigger, the bool is not reset by the transition that tested it.
        Assert.False(a.GetBool("moving"));
    }

    [Fact]
    public void Unknown_parameters_are_refused_with_a_warning_and_controllers_travel_as_json()
    {
        // The controller goes through JSON first, so the walk transition at the end also shows
        // that states, parameters and conditions survived.
        var (e, _, a) = Setup(AnimatorController.FromJson(Controller().ToJson())!);
        using var _ = e;
        a.SetTrigger("jump");
        // The name exists but the type does not match, which is refused like the unknown name
        // above: two warnings in all.
        a.SetBool("go", true); // a trigger, not a bool
        Assert.Equal(2, Log.Snapshot().Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Animator on 'hero'")));
        a.SetTrigger("go");
        e.Host.Step();
        Assert.Equal("walk", a.CurrentStateName);
    }

    [Fact]
    public void Speed_zero_freezes_the_state_which_still_plays()
    {
        var c = Controller();
        // Replaces the constant idle clip with one that moves, since a frozen time could not be
        // seen in a fixed pose.
        c.States[0].Clip = new AnimationClip { Name = "idle", Length = 1 }.Curve("", "position", new Keyframe(0, 0, 0, 0), new Keyframe(1, 10, 0, 0));
        var (e, obj, a) = Setup(c);
        using var _ = e;
        e.Host.Step(3); // the state entered and advanced in the first frame: 0.4 s in
        a.Speed = 0;
        // Two seconds pass at speed 0. The state must stay at 0.4 s, x = 4, and still report that
        // it plays.
        e.Host.Step(20);
        Assert.True(a.CurrentState!.IsPlaying);
        Assert.Equal(4, obj.LocalPosition.X, 3);
    }
}
