/*
 * Pins down in which frame routines start, resume, stop and fail. Most tests call Setup, which
 * leaves a Runner started in frame 1, then start routines on it and step the host. The routine
 * bodies write "frame:label" entries to the Runner's journal, and comparing the whole journal
 * checks both the order and the timing of the steps. Because StartRoutine runs a body up to its
 * first yield, entries can appear before the next host step.
 */
using System.Collections;
using Brennik.Engine.Logging;
using Brennik.Engine.Routines;
using Brennik.Engine.Scene;
using Brennik.Engine.Tests.Support;

namespace Brennik.Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>A component that records "frame:label" from the routines it runs.</summary>
    sealed class Runner : Component
    {
        [Transient] public List<string> Journal = new();
        [Transient] public Func<Runner, IEnumerator>? StartInUpdate;
        [Transient] public Routine? Started;

        /// <summary>
        /// Needs the component's object to be in a runtime, because the frame number comes from
        /// that runtime's clock.
        /// </summary>
        public void Note(string what) => Journal.Add(Object.Runtime!.Clock.FrameCount + ":" + what);

        protected internal override void Update()
        {
            if (StartInUpdate == null) return;
            var body = StartInUpdate(this);
            // Cleared before the start so that Update starts the routine once and not again in
            // each later frame. Calling the iterator method above has not run any of its body yet.
            StartInUpdate = null;
            Started = StartRoutine(body);
        }
    }

    sealed class Operation : IAsyncOperation
    {
        public bool Done;
        public bool Throws;
        /// <summary>
        /// With Throws set, the failure comes from asking whether the operation is done, not from
        /// the routine's own code.
        /// </summary>
        public bool IsDone => Throws ? throw new IOException("lost") : Done;
    }

    /// <summary>
    /// The caller owns the engine and has to dispose it, which is why the tests take it into a
    /// using variable.
    /// </summary>
    static (TestEngine e, Runner r) Setup()
    {
        var e = new TestEngine();
        var r = new Runner();
        e.Runtime.Add(new SceneObject("runner") { Components = { r } });
        e.Host.Step(); // frame 1: started
        return (e, r);
    }

    public static IEnumerable<object[]> Waits() => new[]
    {
        // what is yielded, after how many frames the routine goes on (30 frames a second)
        new object[] { "null", 1 },
        new object[] { "seconds 0", 1 },
        new object[] { "seconds -1", 1 },
        new object[] { "seconds 0.1", 3 },
        new object[] { "seconds 1", 30 },
        new object[] { "until true", 1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_wait_resumes_in_the_first_frame_it_allows_and_never_the_same_frame(string wait, int frames)
    {
        var (e, r) = Setup();
        using var _ = e;
        // Turns the row's text into the object to yield. "seconds 0.1" is split at the blank and
        // parsed with the invariant culture, so the decimal point is read the same on every
        // machine.
        object? Yield() => wait switch
        {
            "null" => null,
            "until true" => new WaitUntil(() => true),
            _ => new WaitForSeconds(float.Parse(wait.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture)),
        };
        IEnumerator Body()
        {
            r.Note("before");
            yield return Yield();
            r.Note("after");
        }
        r.StartRoutine(Body());
        // Two spare frames let a late resume still show up in the journal with its wrong frame
        // number. For "seconds 0.1" the entries are 1:before and 4:after.
        e.Host.Step(frames + 2);
        Assert.Equal(new[] { "1:before", (1 + frames) + ":after" }, r.Journal);
    }

    [Fact]
    public void A_routine_started_during_a_per_frame_step_runs_to_its_first_yield_and_goes_on_next_frame()
    {
        var (e, r) = Setup();
        using var _ = e;
        // Frame 1 is already over, so Update first sees this in frame 2. The first step is noted
        // in that same frame, and the later ones follow one frame apart.
        r.StartInUpdate = self => Steps(self, 3);
        e.Host.Step(4);
        Assert.Equal(new[] { "2:step 0", "3:step 1", "4:step 2" }, r.Journal);
    }

    /// <summary>
    /// The routine yields after its last note too, so it ends one frame later: with n = 2 started
    /// in frame 1, the notes fall in frames 1 and 2 and the end in frame 3.
    /// </summary>
    static IEnumerator Steps(Runner r, int n)
    {
        for (int i = 0; i < n; i++)
        {
            r.Note("step " + i);
            yield return null;
        }
    }

    [Fact]
    public void Stopping_itself_from_inside_ends_it_at_its_next_yield()
    {
        var (e, r) = Setup();
        using var _ = e;
        // Still null while the first step runs, because StartRoutine has not returned by then. The
        // body must yield once before it uses this.
        Routine? self = null;
        IEnumerator Body()
        {
            r.Note("a");
            yield return null;
            // Stopping does not cut the step short; the code up to the next yield still runs, and
            // only what follows that yield is lost.
            r.StopRoutine(self);
            r.Note("b: rest of the step runs");
            yield return null;
            r.Note("c: never");
        }
        self = r.StartRoutine(Body());
        e.Host.Step(4);
        Assert.Equal(new[] { "1:a", "2:b: rest of the step runs" }, r.Journal);
        Assert.True(self.IsDone);
        Assert.Equal(0, e.Runtime.Routines.Count);
    }

    [Fact]
    public void A_nested_enumerator_runs_at_once_and_the_outer_goes_on_in_the_same_step_when_it_ends()
    {
        var (e, r) = Setup();
        using var _ = e;
        IEnumerator Inner()
        {
            r.Note("inner 1");
            yield return null;
            r.Note("inner 2");
        }
        IEnumerator Outer()
        {
            r.Note("outer 1");
            // A yielded enumerator is run as part of this routine. When it ends in frame 2, the
            // outer body goes on in frame 2, with none of the extra frame that waiting for a
            // separate routine costs.
            yield return Inner();
            r.Note("outer 2");
        }
        r.StartRoutine(Outer());
        e.Host.Step(3);
        Assert.Equal(new[] { "1:outer 1", "1:inner 1", "2:inner 2", "2:outer 2" }, r.Journal);
    }

    [Fact]
    public void A_routine_waits_for_another_routine_and_for_an_outside_operation()
    {
        var (e, r) = Setup();
        using var _ = e;
        var op = new Operation();
        IEnumerator Outer()
        {
            yield return r.StartRoutine(Steps(r, 2));
            r.Note("after routine");
            yield return op;
            r.Note("after operation");
        }
        r.StartRoutine(Outer());
        // Runs through frame 6 with the operation still open, so the wait must hold for several
        // frames. The next single step is frame 7, where the finished operation is noticed.
        e.Host.Step(5);
        Assert.DoesNotContain(r.Journal, l => l.EndsWith("after operation"));
        op.Done = true;
        e.Host.Step();

        // The inner routine ends in frame 3; the waiter, checked before it in that frame, sees it in frame 4.
        Assert.Equal(new[] { "1:step 0", "2:step 1", "4:after routine", "7:after operation" }, r.Journal);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends_alone()
    {
        var (e, r) = Setup();
        using var _ = e;
        IEnumerator Failing()
        {
            // Yielding first moves the exception out of StartRoutine and into a later frame's
            // step, where it must not disturb the other routines.
            yield return null;
            throw new InvalidDataException("bad step");
        }
        var op = new Operation { Throws = true };
        IEnumerator WaitsOnBrokenOperation() { yield return op; r.Note("never"); }
        var failing = r.StartRoutine(Failing());
        var broken = r.StartRoutine(WaitsOnBrokenOperation());
        // Started after the two failing ones, so its unbroken journal shows that their exceptions
        // did not end the stepping of the rest.
        var healthy = r.StartRoutine(Steps(r, 4));
        e.Host.Step(5);

        Assert.True(failing.IsDone && failing.Failed);
        Assert.True(broken.IsDone && broken.Failed);
        Assert.True(healthy.IsDone && !healthy.Failed);
        Assert.Equal(new[] { "1:step 0", "2:step 1", "3:step 2", "4:step 3" }, r.Journal);
        var errors = Log.Snapshot().Where(l => l.Level == LogLevel.Error && l.Message.StartsWith("Routine of Runner on 'runner' failed")).ToList();
        // Exactly two entries: each failure is logged once, not again in later frames.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, l => l.Message.Contains("bad step"));
    }

    [Theory]
    [InlineData("deactivated")]
    [InlineData("parent deactivated")]
    [InlineData("destroyed")]
    [InlineData("detached")]
    [InlineData("component destroyed")]
    public void A_routine_stops_with_its_object(string how)
    {
        using var e = new TestEngine();
        var r = new Runner();
        // The runner sits below a parent here, in place of the one Setup builds, so that
        // deactivating an ancestor can be tested too.
        var parent = e.Runtime.Add(new SceneObject("parent") { Children = { new SceneObject("runner") { Components = { r } } } });
        e.Host.Step();
        // 100 steps are far more than the few frames run here, so the routine can only be done
        // because it was stopped.
        var routine = r.StartRoutine(Steps(r, 100));
        e.Host.Step();
        switch (how)
        {
            case "deactivated": r.Object.SetActive(false); break;
            case "parent deactivated": parent.SetActive(false); break;
            case "destroyed": r.Object.Destroy(); break;
            case "detached": r.Object.SetParent(null); break;
            case "component destroyed": r.Destroy(); break;
        }
        e.Host.Step(3);

        // Being stopped counts as done but not as failed; Failed is kept for routines that threw.
        Assert.True(routine.IsDone && !routine.Failed);
        // A destroyed object lives to the end of that frame, so its routine gets that frame's step.
        var expected = how.EndsWith("destroyed") ? new[] { "1:step 0", "2:step 1", "3:step 2" } : new[] { "1:step 0", "2:step 1" };
        Assert.Equal(expected, r.Journal);
        Assert.Equal(0, e.Runtime.Routines.Count);
    }

    [Fact]
    public void Disabling_the_component_alone_does_not_stop_its_routines_and_an_inactive_one_cannot_start_any()
    {
        var (e, r) = Setup();
        using var _ = e;
        var routine = r.StartRoutine(Steps(r, 3));
        r.Enabled = false;
        e.Host.Step(3);
        // All three steps were noted with the component disabled, so only the activity of the
        // object matters to its routines.
        Assert.Equal(3, r.Journal.Count);

        r.Object.SetActive(false);
        // A refused start still returns a Routine, already done, so callers can hold or query it
        // without a null check. The reason goes to the log as a warning.
        var refused = r.StartRoutine(Steps(r, 3));
        Assert.True(refused.IsDone);
        Assert.Contains(Log.Snapshot(), l => l.Level == LogLevel.Warning && l.Message.Contains("StartRoutine: 'runner' is not active"));
    }
}
