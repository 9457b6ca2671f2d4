namespace Brennik.Engine.Scene;

/// <summary>
/// Marks a non-public field of a component as part of its saved state: copies of a template and the
/// object-tree format carry it, as they carry public fields and public read-write properties.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>
/// Marks a public field or property of a component as run-time state: copies and the object-tree
/// format leave it out, so a copy starts with the value its constructor gives.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TransientAttribute : Attribute { }
