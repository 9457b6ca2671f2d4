namespace Brennik.App.App;

/// <summary>The overlay finished a fade: true = now fully opaque, false = now fully transparent.</summary>
public delegate void DelegateOverlayFadeDone(bool _on);
