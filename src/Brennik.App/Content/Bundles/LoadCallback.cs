namespace Brennik.App.Content;

/// <summary>Told once when a game's bundles are loaded (true) or the load failed (false).</summary>
public delegate void LoadCallback(bool _success);
