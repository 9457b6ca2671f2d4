namespace Brennik.Engine.Scene;

/// <summary>
/// Marks a public field or property of a component as run-time state: copies and the object-tree
/// format leave it out, so a copy starts with the value its constructor gives.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TransientAttribute : Attribute { }
