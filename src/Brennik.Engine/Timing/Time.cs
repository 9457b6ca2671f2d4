using Brennik.Engine.Hosting;

namespace Brennik.Engine.Timing;

/// <summary>Short access to the current runtime's frame clock.</summary>
public static class Time
{
    public static float DeltaTime => Runtime.Current.Clock.DeltaTime;
    public static double SinceStart => Runtime.Current.Clock.Time;
    public static long FrameCount => Runtime.Current.Clock.FrameCount;
}
