using System.Collections;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Routines;

/// <summary>
/// A step routine: an <see cref="IEnumerator"/> that the engine resumes on the main thread, once per
/// frame after every component's per-frame step (<c>Update</c>) and before the late steps, in the order
/// the routines were started.
/// <para>Starting (<see cref="Component.StartRoutine"/>) runs it at once up to its first yield. It may yield:
/// <c>null</c> (or any value not listed here) to resume next frame;
/// <see cref="WaitForSeconds"/> to resume in the first frame at least that much app time later (zero or less: next frame);
/// <see cref="WaitUntil"/> / <see cref="WaitWhile"/>, checked once a frame from the next frame on;
/// another <see cref="IEnumerator"/>, which runs nested at once, the outer one going on in the same step when the inner ends;
/// a <see cref="Routine"/> or an <see cref="IAsyncOperation"/>, checked once a frame from the next frame on
/// (a waiter checked before the routine it waits for sees it end one frame later).</para>
/// <para>A routine gets at most one step per frame: one started during a frame (in a per-frame step, in
/// <c>Start</c>, or by another routine) first resumes in the next frame, whatever it yielded.</para>
/// <para>A routine ends when its enumerator ends; when it is stopped (<see cref="Stop"/>; stopping itself
/// from inside lets the rest of that step run and ends it at its next yield); when its owner's object is
/// deactivated, detached from the scene or destroyed (a destroyed object lives to the end of its frame,
/// so its routines get that frame's step; disabling the component alone does not stop them); or when it
/// throws, or a condition or operation it waits on throws: the exception is logged and only that routine
/// ends, with <see cref="Failed"/> set.</para>
/// </summary>
public sealed class Routine : IAsyncOperation
{
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;
    internal double resumeAt;
    internal long startedFrame;
    internal long lastStepFrame = -1;

    internal Routine(IEnumerator body, Component? owner)
    {
        stack.Push(body);
        Owner = owner;
    }

    /// <summary>A routine that has already ended (returned when a routine cannot start).</summary>
    public static Routine Finished { get; } = CreateFinished();

    static Routine CreateFinished()
    {
        var r = new Routine(Enumerable.Empty<object>().GetEnumerator(), null);
        r.IsDone = true;
        return r;
    }

    /// <summary>The component that started it; null for engine routines (scripts), which no object stops.</summary>
    public Component? Owner { get; }

    /// <summary>True once the routine has ended, however it ended.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when it ended by throwing.</summary>
    public bool Failed { get; internal set; }

    /// <summary>Ends the routine; it is not resumed again.</summary>
    public void Stop()
    {
        IsDone = true;
        stack.Clear();
        waitingOn = null;
    }
}
