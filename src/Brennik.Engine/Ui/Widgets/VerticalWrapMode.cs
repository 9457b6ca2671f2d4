namespace Brennik.Engine.Ui;

/// <summary>How text treats the height of its rectangle.</summary>
public enum VerticalWrapMode { Overflow, Truncate }
