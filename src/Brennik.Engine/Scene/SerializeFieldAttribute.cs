namespace Brennik.Engine.Scene;

/// <summary>
/// Marks a non-public field of a component as part of its saved state: copies of a template and the
/// object-tree format carry it, as they carry public fields and public read-write properties.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
