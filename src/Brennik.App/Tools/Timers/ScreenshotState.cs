namespace Brennik.App.Tools.Timers;

/// <summary>Where a timer's result card is on its way to a screenshot.</summary>
public enum ScreenshotState
{
    /// <summary>Normal display.</summary>
    undef = 0,
    /// <summary>The screenshot layout was asked for.</summary>
    pre = 1,
    /// <summary>The layout is shown; waiting for the picture.</summary>
    done = 2,
    /// <summary>The picture was taken; waiting to restore the layout.</summary>
    post = 3,
}
