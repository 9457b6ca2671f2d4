using Brennik.Engine.Ui;

namespace Brennik.App.App;

/// <summary>A cross-fade of <see cref="AlphaFader"/> reached its midpoint (false) or its end (true).</summary>
public delegate void FadeDelegateGr(WidgetGroup? _fromGroup, WidgetGroup? _toGroup, bool _finished);
