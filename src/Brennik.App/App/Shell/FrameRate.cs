namespace Brennik.App.App;

/// <summary>The app's target frame rates; the value is frames per second.</summary>
public enum FrameRate
{
    low = 15,
    mid = 30,
    high = 60,
}
