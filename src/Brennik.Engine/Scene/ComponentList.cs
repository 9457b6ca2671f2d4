using System.Collections;

namespace Brennik.Engine.Scene;

/// <summary>The components of a <see cref="SceneObject"/> in the order they were added.</summary>
public sealed class ComponentList : IReadOnlyList<Component>
{
    readonly SceneObject owner;
    internal readonly List<Component> items = new();

    internal ComponentList(SceneObject owner) => this.owner = owner;

    public int Count => items.Count;
    public Component this[int index] => items[index];

    /// <summary>Attaches <paramref name="component"/> to this list's owner.</summary>
    public void Add(Component component) => owner.AddComponent(component);

    public List<Component>.Enumerator GetEnumerator() => items.GetEnumerator();
    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
