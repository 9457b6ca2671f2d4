namespace Brennik.Engine.Ui;

/// <summary>How an <see cref="ImageView"/> is filled for progress.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (origin 0) or the right (origin 1).</summary>
    Horizontal,
    /// <summary>From the bottom edge (origin 0) or the top (origin 1).</summary>
    Vertical,
    /// <summary>Clockwise from the top, like a clock hand (a pie for a plain colour).</summary>
    Radial360,
}
