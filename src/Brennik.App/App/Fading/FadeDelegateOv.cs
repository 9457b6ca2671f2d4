namespace Brennik.App.App;

/// <summary>An overlay-image fade of <see cref="AlphaFader"/> reached its midpoint (false) or its end (true).</summary>
public delegate void FadeDelegateOv(bool _finished);
