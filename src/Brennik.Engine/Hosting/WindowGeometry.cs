using System.Globalization;

namespace Brennik.Engine.Hosting;

/// <summary>
/// Where the window was and how large (window pixels of the desktop, the position of its drawing
/// area), and whether it was full screen; kept as one setting in the form "X,Y,WIDTH,HEIGHT,FULL".
/// </summary>
public readonly record struct WindowGeometry(int X, int Y, int Width, int Height, bool FullScreen)
{
    /// <summary>Sizes past this are not a window anyone had (a damaged setting).</summary>
    const int Largest = 32768;

    public string Format() => string.Create(CultureInfo.InvariantCulture, $"{X},{Y},{Width},{Height},{(FullScreen ? 1 : 0)}");

    /// <summary>Reads <see cref="Format"/>'s form; false for anything else (wrong count, not whole numbers, sizes out of range).</summary>
    public static bool TryParse(string? text, out WindowGeometry geometry)
    {
        geometry = default;
        var parts = text?.Split(',');
        if (parts is not { Length: 5 }) return false;
        Span<int> v = stackalloc int[5];
        for (int i = 0; i < 5; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v[i])) return false;
        if (v[2] <= 0 || v[3] <= 0 || v[2] > Largest || v[3] > Largest || Math.Abs(v[0]) > Largest || Math.Abs(v[1]) > Largest) return false;
        if (v[4] is not (0 or 1)) return false;
        geometry = new WindowGeometry(v[0], v[1], v[2], v[3], v[4] == 1);
        return true;
    }

    /// <summary>
    /// This geometry made fit for the monitors there are now (<paramref name="monitors"/>, desktop
    /// pixels): at least <paramref name="minWidth"/> × <paramref name="minHeight"/>, no larger than the
    /// monitor it lies on, and moved to the centre of the first monitor when too little of it (its top
    /// left 100 × 40 pixels, where the title bar is grabbed) lies on any, as after a monitor was unplugged.
    /// </summary>
    public WindowGeometry FitTo(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors, int minWidth, int minHeight)
    {
        int w = Math.Max(Width, minWidth), h = Math.Max(Height, minHeight);
        if (monitors.Count == 0) return this with { Width = w, Height = h };
        int on = -1;
        for (int i = 0; i < monitors.Count && on < 0; i++)
        {
            var m = monitors[i];
            if (X >= m.X && Y >= m.Y && X + 100 <= m.X + m.Width && Y + 40 <= m.Y + m.Height) on = i;
        }
        var monitor = monitors[on < 0 ? 0 : on];
        w = Math.Min(w, Math.Max(minWidth, monitor.Width));
        h = Math.Min(h, Math.Max(minHeight, monitor.Height));
        if (on >= 0) return this with { Width = w, Height = h };
        return new WindowGeometry(monitor.X + (monitor.Width - w) / 2, monitor.Y + (monitor.Height - h) / 2, w, h, FullScreen);
    }
}
