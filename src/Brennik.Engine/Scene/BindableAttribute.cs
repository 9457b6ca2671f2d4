namespace Brennik.Engine.Scene;

/// <summary>
/// Marks a component method that content (buttons in bundles, animation events) may call by name.
/// Methods without it are never called from data, so a bundle cannot reach arbitrary code.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class BindableAttribute : Attribute { }
