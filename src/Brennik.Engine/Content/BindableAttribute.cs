namespace Brennik.Engine.Content;

/// <summary>
/// Marks a public method of a component that content may call: a button's bound method, an animation
/// event. It takes no argument or one string, int, float or bool. Unmarked methods are never called
/// from content, whatever a saved tree names.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class BindableAttribute : Attribute { }
