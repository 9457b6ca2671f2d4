namespace Brennik.App.Content;

/// <summary>One file of a package by name, as it lies at data folder/<see cref="Package"/>/<see cref="File"/>.</summary>
public readonly record struct PackageFile(string Package, string File);
