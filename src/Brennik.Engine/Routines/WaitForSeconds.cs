namespace Brennik.Engine.Routines;

/// <summary>Yield to resume in the first frame at least <see cref="Seconds"/> of app time later (0 or less: the next frame).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
