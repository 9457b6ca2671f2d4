namespace Brennik.Engine.Ui;

/// <summary>Which way an <see cref="Arrow"/> points.</summary>
public enum ArrowDirection { Down, Up, Left, Right }
