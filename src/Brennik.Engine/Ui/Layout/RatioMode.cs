namespace Brennik.Engine.Ui;

/// <summary>How an <see cref="RatioFitter"/> keeps the ratio.</summary>
public enum RatioMode
{
    None,
    WidthControlsHeight,
    HeightControlsWidth,
    /// <summary>As large as fits inside the parent, centred.</summary>
    FitInParent,
    /// <summary>As small as covers the parent, centred.</summary>
    EnvelopeParent,
}
