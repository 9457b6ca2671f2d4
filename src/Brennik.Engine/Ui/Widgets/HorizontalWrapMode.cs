namespace Brennik.Engine.Ui;

/// <summary>How text treats the width of its rectangle.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }
