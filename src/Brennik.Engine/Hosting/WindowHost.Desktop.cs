using Brennik.Engine.Logging;
using Raylib_cs;

namespace Brennik.Engine.Hosting;

// Desktop habits: F11 for full screen, a minimum size, and the window's place and size remembered
// between runs as a setting.
public sealed partial class WindowHost
{
    /// <summary>The smallest window every screen stays usable in (a 5 : 7 screen; at 3 : 4 and beyond the column takes over).</summary>
    public const int MinimumWidth = 400, MinimumHeight = 560;

    /// <summary>Frames between two looks at the window's position (asking the window system costs a round trip).</summary>
    const int PositionCheckFrames = 30;

    /// <summary>
    /// The settings key the window's geometry is restored from at <see cref="Open"/> and kept in while it
    /// runs (saved with the other settings); null leaves both alone, as for a run with a size of its own.
    /// </summary>
    public string? GeometryKey { get; set; }

    WindowGeometry? lastGeometry;
    long framesSincePositionCheck = PositionCheckFrames;   // the first frame looks

    /// <summary>True while the window covers its monitor without a frame (F11).</summary>
    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Full screen (borderless, over the whole monitor) on or off; leaving it restores the window as it was.</summary>
    public void ToggleFullScreen()
    {
        if (!IsFullScreen) RememberGeometry();   // the windowed place, which full screen keeps
        Raylib.ToggleBorderlessWindowed();
        Log.Info("WindowHost: full screen " + (IsFullScreen ? "on" : "off"));
        Runtime.Invalidate();
        framesSincePositionCheck = PositionCheckFrames;
    }

    /// <summary>The stored geometry, if the setting holds a usable one (else a warning and null).</summary>
    WindowGeometry? StoredGeometry()
    {
        if (GeometryKey == null || !Runtime.Settings.HasKey(GeometryKey)) return null;
        string text = Runtime.Settings.GetString(GeometryKey);
        if (WindowGeometry.TryParse(text, out var g)) return g;
        Log.Warning("WindowHost: ignoring the stored window geometry \"" + text + "\"");
        return null;
    }

    /// <summary>Right after the window opened: the minimum size, then the remembered place, size and full-screen state.</summary>
    void ApplyDesktopHabits(WindowGeometry? stored)
    {
        // A run asked for a smaller window (a test) keeps it; the minimum applies to resizing by hand.
        Raylib.SetWindowMinSize(Math.Min(MinimumWidth, initialWidth), Math.Min(MinimumHeight, initialHeight));
        if (stored is not { } g) return;
        var monitors = new List<(int, int, int, int)>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            monitors.Add(((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        var fit = g.FitTo(monitors, MinimumWidth, MinimumHeight);
        if (fit.Width != Raylib.GetScreenWidth() || fit.Height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(fit.Width, fit.Height);
        Raylib.SetWindowPosition(fit.X, fit.Y);
        if (fit.FullScreen) Raylib.ToggleBorderlessWindowed();
        lastGeometry = fit;
        Log.Info("WindowHost: window restored at " + fit.Format());
    }

    /// <summary>After each frame: F11, and the geometry setting when the window moved, changed size or went full screen.</summary>
    void FollowDesktopHabits()
    {
        if (Runtime.Input.IsKeyPressed(KeyboardKey.F11)) ToggleFullScreen();
        if (++framesSincePositionCheck >= PositionCheckFrames) RememberGeometry();
    }

    /// <summary>Writes the geometry setting if it changed (not while minimised; full screen keeps the windowed place and size).</summary>
    void RememberGeometry()
    {
        framesSincePositionCheck = 0;
        if (GeometryKey == null || minimised) return;
        WindowGeometry g;
        if (IsFullScreen) g = (lastGeometry ?? new WindowGeometry(0, 0, initialWidth, initialHeight, false)) with { FullScreen = true };
        else
        {
            var p = Raylib.GetWindowPosition();
            g = new WindowGeometry((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
        }
        if (g == lastGeometry) return;
        lastGeometry = g;
        Runtime.Settings.SetString(GeometryKey, g.Format());
    }
}
