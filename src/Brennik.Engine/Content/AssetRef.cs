namespace Brennik.Engine.Content;

/// <summary>An asset as saved trees name it: its name and its asset type ("sound", "template", "picture").</summary>
public readonly record struct AssetRef(string Name, string Type);
