using System.Collections;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Timing;

namespace Brennik.Engine.Routines;

/// <summary>Runs the step routines of one runtime; the contract is on <see cref="Routine"/>.</summary>
public sealed class RoutineScheduler
{
    readonly FrameClock clock;
    readonly List<Routine> running = new();
    Routine[] snapshot = new Routine[64];

    public RoutineScheduler(FrameClock clock) => this.clock = clock;

    /// <summary>Routines that have not ended.</summary>
    public int Count => running.Count;

    /// <summary>Starts a routine (owner null: an engine routine); runs it up to its first yield.</summary>
    public Routine Start(IEnumerator body, Component? owner)
    {
        var r = new Routine(body, owner) { startedFrame = clock.FrameCount };
        running.Add(r);
        Step(r);
        return r;
    }

    public void StopAllOf(Component owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Owner == owner) running[i].Stop();
    }

    public void StopAll()
    {
        foreach (var r in running) r.Stop();
        running.Clear();
    }

    /// <summary>Resumes every routine whose wait is over; called once per frame.</summary>
    public void Tick()
    {
        int n = running.Count;
        if (snapshot.Length < n) snapshot = new Routine[Math.Max(n, snapshot.Length * 2)];
        running.CopyTo(snapshot);
        for (int i = 0; i < n; i++)
        {
            var r = snapshot[i];
            snapshot[i] = null!;
            // A routine that already stepped this frame (started during the per-frame steps) waits for the next.
            if (r.IsDone || r.lastStepFrame == clock.FrameCount) continue;
            if (!Ready(r)) continue;
            Step(r);
        }
        running.RemoveAll(static r => r.IsDone);
    }

    /// <summary>
    /// App seconds until a routine next needs a step: 0 when one resumes next frame or checks a condition
    /// or an operation once a frame, the time to the nearest due <see cref="WaitForSeconds"/> otherwise,
    /// infinity when none runs.
    /// </summary>
    public double NextDueIn()
    {
        double next = double.PositiveInfinity;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            if (r.waitingOn is not WaitForSeconds) return 0;
            next = Math.Min(next, Math.Max(0, r.resumeAt - clock.Time));
        }
        return next;
    }

    bool Ready(Routine r)
    {
        switch (r.waitingOn)
        {
            case null: return true;
            case WaitForSeconds: return clock.Time >= r.resumeAt - 1e-9;
            case WaitUntil u: return Check(r, u.Condition, expect: true);
            case WaitWhile w: return Check(r, w.Condition, expect: false);
            case IAsyncOperation op: return Check(r, op, expect: true);
            default: return true;
        }
    }

    bool Check(Routine r, IAsyncOperation op, bool expect)
    {
        try { return op.IsDone == expect; }
        catch (Exception ex)
        {
            Fail(r, ex);
            return false;
        }
    }

    bool Check(Routine r, Func<bool> condition, bool expect)
    {
        try { return condition() == expect; }
        catch (Exception ex)
        {
            Fail(r, ex);
            return false;
        }
    }

    void Step(Routine r)
    {
        r.waitingOn = null;
        r.lastStepFrame = clock.FrameCount;
        while (!r.IsDone && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                Fail(r, ex);
                return;
            }
            if (r.IsDone) return; // stopped from inside
            if (!more)
            {
                r.stack.Pop();
                continue; // the outer routine goes on in the same step
            }
            object? yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                case WaitForSeconds s:
                    r.waitingOn = s;
                    r.resumeAt = clock.Time + Math.Max(0, s.Seconds);
                    return;
                default:
                    r.waitingOn = yielded;
                    return;
            }
        }
        if (!r.IsDone && r.stack.Count == 0) r.Stop();
    }

    static void Fail(Routine r, Exception ex)
    {
        string owner = r.Owner == null ? "engine" : r.Owner.GetType().Name + " on '" + r.Owner.Name + "'";
        Log.Error("Routine of " + owner + " failed: " + ex);
        r.Failed = true;
        r.Stop();
    }
}
