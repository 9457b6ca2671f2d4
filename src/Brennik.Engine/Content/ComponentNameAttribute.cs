namespace Brennik.Engine.Content;

/// <summary>
/// Gives a component type the name it has in saved object trees, instead of its class name; use it
/// when a class is renamed or two registered assemblies have classes of the same name.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ComponentNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
