using System.Numerics;
using Brennik.Engine.Hosting;
using Brennik.Engine.Ui;

namespace Brennik.Engine.Scene;

/// <summary>
/// A node of the scene: a name, a parent, ordered children, components, an own active flag and a
/// transform. An object takes part in the frame loop only while it hangs below the running scene's
/// root and is active in the hierarchy; a tree built in code and not attached is inert, which is
/// what templates are.
/// </summary>
public class SceneObject
{
    string name;
    bool activeSelf = true;
    internal bool activeInHierarchy;
    internal Runtime? runtime;
    internal bool destroyRequested;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    public SceneObject(string name = "Object")
    {
        this.name = name;
        Children = new ChildList(this);
        Components = new ComponentList(this);
    }

    /// <summary>The object's name; paths are made of names.</summary>
    public string Name
    {
        get => name;
        set { if (name != value) { name = value; runtime?.Invalidate(); } }
    }

    public SceneObject? Parent { get; private set; }
    public ChildList Children { get; }
    public ComponentList Components { get; }

    /// <summary>The interface rectangle; null for objects that are not part of the interface.</summary>
    public RectLayout? Rect { get; set; }

    /// <summary>Layer number (0–31) for camera culling and ray-cast masks.</summary>
    public int Layer { get; set; }

    /// <summary>Objects marked so stay when a scene is loaded.</summary>
    public bool SurvivesSceneChange { get; set; }

    /// <summary>The object's own flag; it runs only when it and every parent are active.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, every parent active, and attached to the running scene.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>True once destroyed (the destroy itself happens at the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The runtime whose scene holds this object, or null while detached.</summary>
    public Runtime? Runtime => runtime;

    /// <summary>Whether this is the invisible root of a running scene.</summary>
    public bool IsSceneRoot { get; internal set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { if (localPosition != value) { localPosition = value; runtime?.Invalidate(); } }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { if (localRotation != value) { localRotation = value; runtime?.Invalidate(); } }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (localScale != value) { localScale = value; runtime?.Invalidate(); } }
    }

    /// <summary>Local transform as a matrix (scale, then rotation, then translation).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Transform from this object's space to the scene's.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p != null && !p.IsSceneRoot; p = p.Parent) m *= p.LocalMatrix;
            return m;
        }
    }

    public Vector3 WorldPosition
    {
        get => Vector3.Transform(Vector3.Zero, WorldMatrix);
        set
        {
            if (Parent == null || Parent.IsSceneRoot) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>Path from the scene root ("/_ui_system/tutorial/Special"), or from the top of a detached tree.</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var o = this; o != null && !o.IsSceneRoot; o = o.Parent) parts.Add(o.name);
            parts.Reverse();
            return "/" + string.Join('/', parts);
        }
    }

    // ---------------------------------------------------------------- activation

    /// <summary>Sets the own active flag; hooks of this object and its children run at once.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
        runtime?.Invalidate();
    }

    internal bool ShouldBeActive =>
        !IsDestroyed && activeSelf && runtime != null &&
        (IsSceneRoot || (Parent != null && Parent.activeInHierarchy));

    internal void RefreshActive()
    {
        bool desired = ShouldBeActive;
        if (desired != activeInHierarchy)
        {
            activeInHierarchy = desired;
            var list = Components.items;
            // Components a hook adds meanwhile ran their own hooks in AddComponent; only the ones present now.
            int count = list.Count;
            for (int i = 0; i < count && i < list.Count; i++)
            {
                // A hook may have flipped the state again; the nested refresh has done its work then.
                if (activeInHierarchy != desired) return;
                var c = list[i];
                if (desired) c.OnObjectActivated(); else c.OnObjectDeactivated();
            }
        }
        // A hook below may re-parent or add children, shifting the list; sweep until every child agrees.
        var children = Children.items;
        bool changed = true;
        while (changed)
        {
            changed = false;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (child.activeInHierarchy != child.ShouldBeActive)
                {
                    child.RefreshActive();
                    changed = true;
                }
            }
        }
    }

    // ---------------------------------------------------------------- hierarchy

    /// <summary>Moves this object below <paramref name="newParent"/> (last child), or detaches it when null.</summary>
    public void SetParent(SceneObject? newParent)
    {
        if (newParent == Parent && newParent != null)
        {
            SetSiblingIndex(newParent.Children.Count - 1);
            return;
        }
        for (var p = newParent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("SetParent: '" + name + "' cannot hang below itself.");
        Parent?.Children.items.Remove(this);
        Parent = newParent;
        newParent?.Children.items.Add(this);
        var oldRuntime = runtime;
        var newRuntime = newParent?.runtime;
        if (newRuntime == null && oldRuntime != null)
        {
            // Leaving the scene: the disabled hooks run while the object can still reach its runtime.
            RefreshActive();
            SetRuntime(null);
            Unregister(oldRuntime);
            oldRuntime.Invalidate();
            return;
        }
        if (newRuntime != runtime) SetRuntime(newRuntime);
        RefreshActive();
        (newRuntime ?? runtime)?.Invalidate();
    }

    // A detached tree leaves the runtime's step list (so a dropped tree can be collected); its components
    // register again when they are next activated in a scene.
    void Unregister(Runtime from)
    {
        foreach (var c in Components.items)
            if (c.home == from) { from.Unregister(c); c.home = null; }
        foreach (var child in Children.items) child.Unregister(from);
    }

    void SetRuntime(Runtime? value)
    {
        runtime = value;
        foreach (var child in Children.items) child.SetRuntime(value);
    }

    /// <summary>Position among the parent's children.</summary>
    public int GetSiblingIndex() => Parent?.Children.items.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        var list = Parent.Children.items;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        runtime?.Invalidate();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The first direct child named <paramref name="childName"/>, in sibling order.</summary>
    public SceneObject? FindChild(string childName)
    {
        foreach (var c in Children.items) if (c.name == childName) return c;
        return null;
    }

    /// <summary>
    /// Finds an object by a path relative to this one ("Special/X"); at each step the first child
    /// of that name. A leading "/" starts at the scene root. Inactive objects are found too.
    /// </summary>
    public SceneObject? Find(string path)
    {
        SceneObject? at = this;
        if (path.StartsWith('/'))
        {
            while (at.Parent != null) at = at.Parent;
            path = path.Substring(1);
            if (!at.IsSceneRoot)
            {
                // A detached tree: its top object is the first path segment.
                int slash = path.IndexOf('/');
                string first = slash < 0 ? path : path.Substring(0, slash);
                if (at.name != first) return null;
                path = slash < 0 ? "" : path.Substring(slash + 1);
            }
        }
        if (path.Length == 0) return at;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            at = part == ".." ? at!.Parent : at!.FindChild(part);
            if (at == null) return null;
        }
        return at;
    }

    /// <summary>This object and all below it, depth first in sibling order.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in Children.items.ToArray())
            foreach (var d in c.SelfAndDescendants()) yield return d;
    }

    /// <summary>The first object named <paramref name="objectName"/> in this subtree, depth first.</summary>
    public SceneObject? FindInDescendants(string objectName, bool includeInactive = true)
    {
        foreach (var c in Children.items)
        {
            if (c.name == objectName && (includeInactive || c.activeInHierarchy)) return c;
            var hit = c.FindInDescendants(objectName, includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    // ---------------------------------------------------------------- components

    /// <summary>Attaches a component; on an active object its created and enabled hooks run at once.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Object != null) throw new InvalidOperationException("AddComponent: the component already belongs to '" + component.Object.name + "'.");
        component.Object = this;
        Components.items.Add(component);
        if (activeInHierarchy) component.OnObjectActivated();
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>The first component of type <typeparamref name="T"/> (or derived), or null. Does not allocate.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components.items) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy || runtime == null)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var c in Children.items)
        {
            if (!includeInactive && runtime != null && !c.activeInHierarchy) continue;
            var hit = c.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>All components of type <typeparamref name="T"/> on this object and below, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectComponents(result, includeInactive);
        return result;
    }

    /// <summary>Fills <paramref name="into"/> (not cleared) without allocating a new list.</summary>
    public void CollectComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && runtime != null && !activeInHierarchy) return;
        foreach (var c in Components.items) if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in Children.items) child.CollectComponents(into, includeInactive);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or a parent.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponentNow(Component c) => Components.items.Remove(c);

    // ---------------------------------------------------------------- destroy and copy

    /// <summary>Destroys this object and everything below it at the end of the frame (at once when detached).</summary>
    public void Destroy()
    {
        if (IsDestroyed || destroyRequested) return;
        if (runtime == null) { DestroyDetached(); return; }
        destroyRequested = true;
        runtime.QueueDestroy(this);
    }

    void DestroyDetached()
    {
        foreach (var o in SelfAndDescendants())
        {
            o.IsDestroyed = true;
            foreach (var c in o.Components.items) c.IsDestroyed = true;
        }
        Parent?.Children.items.Remove(this);
        Parent = null;
    }

    /// <summary>
    /// Copies this object's tree with fresh components; the copy's root is named
    /// name + "(Clone)" and hangs below <paramref name="parent"/> (detached when null).
    /// </summary>
    public SceneObject Instantiate(SceneObject? parent = null) => ObjectCopier.Copy(this, parent, name + "(Clone)");

    public override string ToString() => Path;
}
