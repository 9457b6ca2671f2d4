namespace Brennik.Engine.Ui;

/// <summary>
/// Marks a public method without parameters (or with one string) that content may bind a button to by
/// name. Unmarked methods are never called from bound names, so loaded content cannot reach arbitrary code.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class BindableAttribute : Attribute;
