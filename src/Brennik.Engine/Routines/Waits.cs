namespace Brennik.Engine.Routines;

/// <summary>Yield to resume in the first frame at least <see cref="Seconds"/> of app time later (0 or less: the next frame).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yield to resume in the first later frame in which the condition holds (checked once a frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>Yield to resume in the first later frame in which the condition no longer holds.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>Something that finishes later (a web request, a bundle load); yield it to wait for it.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}
