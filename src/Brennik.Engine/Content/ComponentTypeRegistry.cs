using System.Reflection;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Content;

/// <summary>
/// The component types that saved object trees may name. Content can only make components of types
/// registered here; a name that is not registered is an error, never a type looked up by reflection.
/// <para>A type's saved name is its <see cref="ComponentNameAttribute"/> or else its class name; its full
/// name is accepted as well. <see cref="Default"/> starts with every concrete public component of the
/// engine assembly (widgets, animation, sound, 3D). The app adds its own once at start:
/// <c>ComponentTypeRegistry.Default.RegisterAssembly(typeof(Game).Assembly)</c>; a single type goes
/// in with <see cref="Register{T}"/>. Registering is thread-safe and may repeat.</para>
/// </summary>
public sealed class ComponentTypeRegistry
{
    readonly object gate = new();
    readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    readonly Dictionary<Type, string> nameOf = new();
    readonly object assemblyGate = new();
    readonly HashSet<Assembly> registeredAssemblies = new();

    /// <summary>The registry the bundle reader and writer use unless given another.</summary>
    public static ComponentTypeRegistry Default { get; } = CreateDefault();

    static ComponentTypeRegistry CreateDefault()
    {
        var r = new ComponentTypeRegistry();
        r.RegisterAssembly(typeof(Component).Assembly);
        return r;
    }

    /// <summary>Registers <typeparamref name="T"/> under its saved name (or <paramref name="name"/>).</summary>
    public void Register<T>(string? name = null) where T : Component, new() => Register(typeof(T), name);

    /// <summary>Registers a concrete component type with a public parameterless constructor.</summary>
    public void Register(Type type, string? name = null)
    {
        if (!IsRegistrable(type))
            throw new ArgumentException(type.FullName + " is not a concrete component with a public parameterless constructor", nameof(type));
        name ??= type.GetCustomAttribute<ComponentNameAttribute>()?.Name ?? type.Name;
        lock (gate)
        {
            if (byName.TryGetValue(name, out var existing) && existing != type)
            {
                // Keep the first owner of a short name; the newcomer stays reachable by its full name.
                Log.Warning("ComponentTypeRegistry: '" + name + "' already names " + existing.FullName + "; " + type.FullName + " is saved by its full name");
                name = type.FullName!;
            }
            byName[name] = type;
            byName[type.FullName!] = type;
            nameOf.TryAdd(type, name);
        }
    }

    /// <summary>
    /// Registers every concrete public component type of <paramref name="assembly"/>; again for the
    /// same assembly it does nothing (the reflection over an assembly's types costs milliseconds). A
    /// caller that comes while another thread registers the assembly waits until it is done.
    /// </summary>
    public void RegisterAssembly(Assembly assembly)
    {
        lock (assemblyGate)
        {
            if (!registeredAssemblies.Add(assembly)) return;
            RegisterTypesOf(assembly);
        }
    }

    void RegisterTypesOf(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
        foreach (var t in types.OrderBy(t => t.FullName, StringComparer.Ordinal))
            if ((t.IsPublic || t.IsNestedPublic) && IsRegistrable(t)) Register(t);
    }

    static bool IsRegistrable(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition && t.GetConstructor(Type.EmptyTypes) != null;

    /// <summary>The type saved under <paramref name="name"/>, or null when none is registered.</summary>
    public Type? Resolve(string name)
    {
        lock (gate) return byName.TryGetValue(name, out var t) ? t : null;
    }

    /// <summary>The saved name of <paramref name="type"/>, or null when it is not registered.</summary>
    public string? NameOf(Type type)
    {
        lock (gate) return nameOf.TryGetValue(type, out var n) ? n : null;
    }

    public bool IsRegistered(Type type) => NameOf(type) != null;
}
