using System.Collections.Concurrent;
using System.Reflection;

namespace Brennik.Engine.Scene;

/// <summary>
/// The saved state of a component type: public instance fields, public read-write properties and
/// fields marked <see cref="SerializeFieldAttribute"/>, minus anything marked <see cref="TransientAttribute"/>.
/// Template copies and the object-tree format both use this one list.
/// </summary>
public static class ComponentFields
{
    /// <summary>One member of a component's saved state.</summary>
    public sealed class Member
    {
        public required string Name { get; init; }
        public required Type Type { get; init; }
        public required Func<object, object?> Get { get; init; }
        public required Action<object, object?> Set { get; init; }
    }

    static readonly ConcurrentDictionary<Type, Member[]> cache = new();

    public static Member[] Of(Type type) => cache.GetOrAdd(type, Build);

    static Member[] Build(Type type)
    {
        var members = new List<Member>();
        var seen = new HashSet<string>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(TransientAttribute)) || f.Name.Contains('<')) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                if (!seen.Add(f.Name)) continue;
                members.Add(new Member { Name = f.Name, Type = f.FieldType, Get = f.GetValue, Set = f.SetValue });
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(TransientAttribute))) continue;
                var getter = p.GetGetMethod(false);
                var setter = p.GetSetMethod(false);
                if (getter == null || setter == null) continue;
                if (!seen.Add(p.Name)) continue;
                members.Add(new Member { Name = p.Name, Type = p.PropertyType, Get = p.GetValue, Set = p.SetValue });
            }
        }
        return members.ToArray();
    }
}
