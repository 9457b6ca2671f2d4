namespace Brennik.App.App;

/// <summary>A callback without arguments.</summary>
public delegate void StdCallback();
