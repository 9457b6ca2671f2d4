using System.Collections;

namespace Brennik.Engine.Scene;

/// <summary>
/// The ordered children of a <see cref="SceneObject"/>. Adding re-parents the child, so trees can be
/// written as object initialisers (<c>Children = { new SceneObject("Title") }</c>).
/// </summary>
public sealed class ChildList : IReadOnlyList<SceneObject>
{
    readonly SceneObject owner;
    internal readonly List<SceneObject> items = new();

    internal ChildList(SceneObject owner) => this.owner = owner;

    public int Count => items.Count;
    public SceneObject this[int index] => items[index];

    /// <summary>Makes <paramref name="child"/> the last child of this list's owner.</summary>
    public void Add(SceneObject child) => child.SetParent(owner);

    public List<SceneObject>.Enumerator GetEnumerator() => items.GetEnumerator();
    IEnumerator<SceneObject> IEnumerable<SceneObject>.GetEnumerator() => items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
