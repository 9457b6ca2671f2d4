using System.Collections;

namespace Brennik.Engine.Scene;

/// <summary>
/// Deep-copies an object tree with fresh components. Each component is constructed anew (so its
/// private run-time state starts clean) and receives the original's saved state; references to
/// objects and components inside the copied tree point into the copy, references outside stay.
/// </summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(SceneObject source, SceneObject? parent, string rootName)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, map);
        copy.Name = rootName;
        // Filling adds the copied data records to the map, so walk a snapshot of the components.
        var components = map.Where(static e => e.Key is Component).ToArray();
        foreach (var (original, clone) in components) FillFields((Component)original, (Component)clone, map);
        foreach (var (original, clone) in components) ((Component)clone).OnCopied((Component)original);
        // Attach last, so created/enabled hooks see a complete tree.
        if (parent != null) copy.SetParent(parent);
        return copy;
    }

    static SceneObject CopyTree(SceneObject source, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name)
        {
            Rect = source.Rect?.Clone(),
            Layer = source.Layer,
            LocalPosition = source.LocalPosition,
            LocalRotation = source.LocalRotation,
            LocalScale = source.LocalScale,
        };
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var fresh = (Component)Activator.CreateInstance(c.GetType())!;
            copy.AddComponent(fresh);
            map[c] = fresh;
        }
        foreach (var child in source.Children)
        {
            if (child.IsDestroyed) continue;
            CopyTree(child, map).SetParent(copy);
        }
        return copy;
    }

    static void FillFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var m in ComponentFields.Of(from.GetType()))
        {
            object? value = m.Get(from);
            m.Set(to, Remap(value, m.Type, map));
        }
        to.Enabled = from.Enabled;
    }

    static object? Remap(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case SceneObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case string: return value;
            case Content.MethodBinding binding:
                // A binding names an object of the tree; a copy's button must call the copy.
                return new Content.MethodBinding
                {
                    Target = binding.Target != null && map.TryGetValue(binding.Target, out var t) ? (SceneObject)t : binding.Target,
                    Component = binding.Component,
                    Method = binding.Method,
                    Argument = binding.Argument,
                };
            case Array array when array.GetType().GetElementType() is { } et && !et.IsValueType:
            {
                var result = Array.CreateInstance(et, array.Length);
                for (int i = 0; i < array.Length; i++) result.SetValue(Remap(array.GetValue(i), et, map), i);
                return result;
            }
            case Array array:
                return array.Clone();
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // Lists are copied so that a copy's changes never reach the template.
                var result = (IList)Activator.CreateInstance(value.GetType())!;
                var et = value.GetType().GetGenericArguments()[0];
                foreach (var item in list) result.Add(Remap(item, et, map));
                return result;
            }
            default:
                return IsContentRecord(value.GetType()) ? CopyRecord(value, map) : value;
        }
    }

    /// <summary>
    /// Plain data classes of the app's content (a tutorial's steps, a feature entry): copied member by
    /// member, so references inside them follow the copy and a copy's changes never reach the template.
    /// The engine's own data classes (animation clips, controllers) are assets and stay shared.
    /// </summary>
    static bool IsContentRecord(Type t) =>
        t.IsClass && t.Assembly != typeof(SceneObject).Assembly && Content.ObjectTreeWriter.IsPlainData(t);

    static object CopyRecord(object value, Dictionary<object, object> map)
    {
        // A record reached twice (shared by two fields) stays one record in the copy; this also ends cycles.
        if (map.TryGetValue(value, out var done)) return done;
        var copy = Activator.CreateInstance(value.GetType())!;
        map[value] = copy;
        foreach (var m in ComponentFields.Of(value.GetType())) m.Set(copy, Remap(m.Get(value), m.Type, map));
        return copy;
    }
}
