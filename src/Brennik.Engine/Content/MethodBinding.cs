using Brennik.Engine.Scene;

namespace Brennik.Engine.Content;

/// <summary>
/// A call that content wires up (a button's click): a method marked <see cref="BindableAttribute"/> on
/// a component of the target object, with an optional argument. Saved in object trees as plain data;
/// <see cref="Bindings"/> checks and makes the call.
/// </summary>
public sealed class MethodBinding
{
    /// <summary>The object whose component receives the call.</summary>
    public SceneObject? Target;

    /// <summary>The component's registered type name; empty means the first component that has the method.</summary>
    public string Component = "";

    public string Method = "";

    /// <summary>The argument as text (parsed for int, float and bool parameters), or null for none.</summary>
    public string? Argument;

    public override string ToString() =>
        (Target?.Path ?? "(no target)") + ":" + (Component.Length > 0 ? Component + "." : "") + Method + (Argument != null ? "(" + Argument + ")" : "()");
}
