namespace Brennik.Engine.Content;

/// <summary>
/// The asset types bundles may hold, by type name, each with the loader that turns an entry's bytes
/// into its value. Built in: "template" (an object tree, <see cref="Scene.SceneObject"/>), "scene"
/// (<see cref="SceneAsset"/>), "text" (<see cref="TextAsset"/>) and "picture" (<see cref="PictureAsset"/>).
/// Other parts of the engine add theirs in their own files through an <see cref="IAssetTypeSet"/>, e.g.
/// <c>r.Register("sound", "sounds", ".wav", ctx =&gt; SoundClip.FromWav(ctx.Name, ctx.Data))</c>.
/// A manifest that names a type not registered here is refused.
/// <para>Loaders run on a worker thread while a bundle loads: they decode bytes into plain values and
/// must not touch the running scene or the graphics device (upload lazily on first use instead).
/// A loader that throws makes the bundle fail with the exception's message.</para>
/// </summary>
public sealed class AssetTypeRegistry
{
    public const string Template = "template";
    public const string Scene = "scene";
    public const string Text = "text";
    public const string Picture = "picture";

    readonly object gate = new();
    readonly Dictionary<string, AssetType> types = new(StringComparer.Ordinal);

    /// <summary>The registry bundles use unless given another.</summary>
    public static AssetTypeRegistry Default { get; } = CreateDefault();

    static AssetTypeRegistry CreateDefault()
    {
        var r = new AssetTypeRegistry();
        r.RegisterSets(typeof(AssetTypeRegistry).Assembly);
        return r;
    }

    /// <summary>Lets every public <see cref="IAssetTypeSet"/> of <paramref name="assembly"/> register its types here.</summary>
    public void RegisterSets(System.Reflection.Assembly assembly)
    {
        foreach (var t in assembly.GetExportedTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (t.IsAbstract || !typeof(IAssetTypeSet).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null) continue;
            ((IAssetTypeSet)Activator.CreateInstance(t)!).Register(this);
        }
    }

    public AssetTypeRegistry()
    {
        Put(new AssetType(Template, typeof(Scene.SceneObject), "templates", ".json", null));
        Put(new AssetType(Scene, typeof(SceneAsset), "scenes", ".scene", null));
        Register(Text, "texts", ".txt", static ctx => new TextAsset(ctx.Name, ctx.Data.ToArray()));
        Register(Picture, "pictures", ".png", static ctx => PictureAsset.Decode(ctx.Name, ctx.Data.ToArray()));
    }

    /// <summary>Adds (or replaces) the asset type <paramref name="name"/>, loaded by <paramref name="loader"/>.</summary>
    public void Register<T>(string name, string folder, string extension, Func<AssetLoadContext, T> loader) where T : class
    {
        if (name is Template or Scene) throw new ArgumentException("the object-tree types cannot be replaced", nameof(name));
        Put(new AssetType(name, typeof(T), folder, extension, ctx => loader(ctx)));
    }

    void Put(AssetType type)
    {
        lock (gate) types[type.Name] = type;
    }

    public AssetType? Find(string name)
    {
        lock (gate) return types.TryGetValue(name, out var t) ? t : null;
    }

    /// <summary>The type whose values are <paramref name="valueType"/> (or derive from it), or null.</summary>
    public AssetType? ForValueType(Type valueType)
    {
        lock (gate)
        {
            foreach (var t in types.Values) if (t.ValueType == valueType) return t;
            foreach (var t in types.Values) if (valueType.IsAssignableFrom(t.ValueType)) return t;
            return null;
        }
    }

    public IReadOnlyList<AssetType> All
    {
        get { lock (gate) return types.Values.ToList(); }
    }
}
