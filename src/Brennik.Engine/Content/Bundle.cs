using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Content;

/// <summary>
/// A loaded content bundle: a zip of "manifest.json" and assets (scenes, templates, sounds, pictures,
/// clips, texts), read whole when it loads (<see cref="LoadFromFileAsync"/>), so a bundle either
/// loads with every asset and reference in place or fails with one error text.
/// <para>Assets are found by name and type; names compare without regard to case, and a template keeps
/// the name it was saved with, so a copy of "Timer_Escape" asked for as "timer_escape" is named
/// "Timer_Escape(Clone)". <see cref="Unload"/> can take every object made from the bundle with it:
/// copies made through <see cref="Instantiate"/> and the objects of scenes loaded through
/// <see cref="LoadScene"/> (copies made directly from a template asset are the caller's).</para>
/// <para>Use on the main thread; only the reading runs on a worker.</para>
/// </summary>
public sealed class Bundle
{
    static readonly List<Bundle> loaded = new();
    readonly List<(BundleAssetInfo Info, object Value)> assets;
    readonly List<SceneObject> made = new();

    internal Bundle(BundleManifest manifest, string? filePath, List<(BundleAssetInfo Info, object Value)> assets)
    {
        Manifest = manifest;
        FilePath = filePath;
        this.assets = assets;
    }

    public BundleManifest Manifest { get; }
    public string Name => Manifest.Name;
    public string Kind => Manifest.Kind;

    /// <summary>The file it was read from, or null.</summary>
    public string? FilePath { get; }

    /// <summary>True while loaded (registered and not unloaded).</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Whether <see cref="Unload"/> was called.</summary>
    public bool IsUnloaded { get; private set; }

    /// <summary>Every bundle loaded and not unloaded, in load order.</summary>
    public static IReadOnlyList<Bundle> AllLoaded => loaded;

    // ---------------------------------------------------------------- loading

    /// <summary>
    /// Reads the bundle at <paramref name="path"/> on a worker thread and completes on the main thread,
    /// where the bundle joins <see cref="AllLoaded"/>. A failure (missing or corrupt file, refused entry,
    /// unknown type, dangling reference, a loaded bundle of the same name) ends with <see cref="BundleLoadOperation.Error"/>.
    /// </summary>
    public static BundleLoadOperation LoadFromFileAsync(string path, BundleReadOptions? options = null, Runtime? runtime = null)
    {
        runtime ??= Runtime.Current;
        var op = new BundleLoadOperation(path);
        var others = loaded.ToArray();
        options = WithOthers(options ?? new BundleReadOptions(), others);
        var work = runtime.BeginOutsideWork();
        Task.Run(() =>
        {
            var bundle = TryRead(path, options, out string? error);
            runtime.Post(() =>
            {
                work.Dispose();
                if (bundle != null && !TryRegister(bundle, out error)) bundle = null;
                if (error != null) Log.Warning("Bundle: cannot load " + path + ": " + error);
                op.Complete(bundle, error);
            });
        });
        return op;
    }

    /// <summary>Reads and registers a bundle on the calling (main) thread; for tools and tests.</summary>
    public static Bundle? LoadFromFile(string path, out string? error, BundleReadOptions? options = null)
    {
        var bundle = TryRead(path, WithOthers(options ?? new BundleReadOptions(), loaded.ToArray()), out error);
        if (bundle != null && !TryRegister(bundle, out error)) return null;
        return bundle;
    }

    /// <summary>Reads a bundle without loading it (the inspector, the content kit): nothing joins <see cref="AllLoaded"/>.</summary>
    public static Bundle? Open(string path, out string? error, BundleReadOptions? options = null) =>
        TryRead(path, options ?? new BundleReadOptions(), out error);

    /// <summary>Reads a bundle from a stream without loading it.</summary>
    public static Bundle? Open(Stream stream, out string? error, BundleReadOptions? options = null)
    {
        try
        {
            error = null;
            return BundleReader.Read(stream, null, options ?? new BundleReadOptions());
        }
        catch (ContentException ex) { error = ex.Message; }
        catch (Exception ex) { error = "cannot read the bundle: " + ex.Message; }
        return null;
    }

    static Bundle? TryRead(string path, BundleReadOptions options, out string? error)
    {
        error = null;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            return BundleReader.Read(file, path, options);
        }
        catch (ContentException ex) { error = ex.Message; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { error = "cannot read " + path + ": " + ex.Message; }
        catch (Exception ex) { error = "cannot read " + path + ": " + ex.GetType().Name + ": " + ex.Message; }
        return null;
    }

    static BundleReadOptions WithOthers(BundleReadOptions o, Bundle[] others) => o.OtherAssets != null ? o : new BundleReadOptions
    {
        Components = o.Components,
        Assets = o.Assets,
        MaxEntryBytes = o.MaxEntryBytes,
        MaxTotalBytes = o.MaxTotalBytes,
        OtherAssets = r =>
        {
            foreach (var b in others)
                if (!b.IsUnloaded && b.Find(r.Name, r.Type) is { } v) return v;
            return null;
        },
    };

    static bool TryRegister(Bundle bundle, out string? error)
    {
        error = null;
        if (loaded.Any(b => b.Name == bundle.Name))
        {
            error = "a bundle named '" + bundle.Name + "' is already loaded";
            return false;
        }
        loaded.Add(bundle);
        bundle.IsLoaded = true;
        return true;
    }

    // ---------------------------------------------------------------- assets

    /// <summary>The paths of the bundle's scenes ("scenes/Orvex.scene"), in manifest order.</summary>
    public string[] GetAllScenePaths() => assets.Where(a => a.Info.Type == AssetTypeRegistry.Scene).Select(a => a.Info.Path).ToArray();

    /// <summary>The assets as the manifest lists them.</summary>
    public IReadOnlyList<BundleAssetInfo> Assets => Manifest.Assets;

    object? Find(string name, string type)
    {
        foreach (var (info, value) in assets)
            if (info.Type == type && string.Equals(info.Name, name, StringComparison.OrdinalIgnoreCase)) return value;
        return null;
    }

    bool Usable(string what)
    {
        if (!IsUnloaded) return true;
        Log.Warning("Bundle " + Name + ": " + what + " after the bundle was unloaded");
        return false;
    }

    /// <summary>The asset named <paramref name="name"/> (any case) of asset type <paramref name="type"/>, or null.</summary>
    public object? LoadAsset(string name, string type) => Usable("LoadAsset(" + name + ")") ? Find(name, type) : null;

    /// <summary>The first asset named <paramref name="name"/> (any case) whose value is a <typeparamref name="T"/>, or null.</summary>
    public T? LoadAsset<T>(string name) where T : class
    {
        if (!Usable("LoadAsset(" + name + ")")) return null;
        foreach (var (info, value) in assets)
            if (value is T t && string.Equals(info.Name, name, StringComparison.OrdinalIgnoreCase)) return t;
        return null;
    }

    /// <summary>Every asset value, in manifest order.</summary>
    public IReadOnlyList<object> LoadAllAssets() => Usable("LoadAllAssets") ? assets.Select(a => a.Value).ToList() : [];

    /// <summary>Every asset value that is a <typeparamref name="T"/>, in manifest order.</summary>
    public List<T> LoadAllAssets<T>() where T : class => Usable("LoadAllAssets") ? assets.Select(a => a.Value).OfType<T>().ToList() : [];

    /// <summary>
    /// A copy of the template <paramref name="name"/> (any case) below <paramref name="parent"/>, named
    /// after the template + "(Clone)", or null when there is none; the bundle's <see cref="Unload"/> takes it along.
    /// </summary>
    public SceneObject? Instantiate(string name, SceneObject? parent = null)
    {
        if (LoadAsset(name, AssetTypeRegistry.Template) is not SceneObject template) return null;
        var copy = template.Instantiate(parent);
        Track(copy);
        return copy;
    }

    void Track(SceneObject o)
    {
        made.RemoveAll(static x => x.IsDestroyed);
        made.Add(o);
    }

    /// <summary>
    /// Loads the scene named <paramref name="nameOrPath"/> (its name or its path) in place of the current
    /// scene at the end of the frame; objects marked to survive stay, and the scene-loaded event follows.
    /// All of the scene's objects are in place before any of their hooks run. Answers false when there is no such scene.
    /// </summary>
    public bool LoadScene(string nameOrPath, Runtime? runtime = null)
    {
        if (!Usable("LoadScene(" + nameOrPath + ")")) return false;
        var scene = assets.Select(a => a.Value).OfType<SceneAsset>()
            .FirstOrDefault(s => s.Path == nameOrPath || string.Equals(s.Name, nameOrPath, StringComparison.OrdinalIgnoreCase));
        if (scene == null)
        {
            Log.Error("Bundle " + Name + ": no scene '" + nameOrPath + "'");
            return false;
        }
        (runtime ?? Runtime.Current).Scenes.Load(scene.Name, root => BuildScene(scene, root));
        return true;
    }

    void BuildScene(SceneAsset scene, SceneObject root)
    {
        if (IsUnloaded) return;
        var copy = ObjectCopier.Copy(scene.Holder, null, scene.Holder.Name);
        var tops = copy.Children.ToArray();
        var wasActive = tops.Select(t => t.ActiveSelf).ToArray();
        // Attach everything inactive first, so each object's hooks see the whole scene.
        foreach (var top in tops) top.SetActive(false);
        foreach (var top in tops)
        {
            top.SetParent(root);
            Track(top);
        }
        for (int i = 0; i < tops.Length; i++)
            if (wasActive[i]) tops[i].SetActive(true);
    }

    /// <summary>The scene name in a scene path: without folders and without its extension.</summary>
    public static string SceneNameOf(string path)
    {
        string file = path.Substring(path.LastIndexOf('/') + 1);
        return file.EndsWith(".scene", StringComparison.Ordinal) ? file.Substring(0, file.Length - 6) : file;
    }

    /// <summary>Null for a name an asset may have, else why not.</summary>
    public static string? CheckAssetName(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "an empty name";
        if (name.Length > 200) return "a name longer than 200 characters";
        if (name.Contains('/') || name.Contains('\\') || name.Contains("..")) return "a name with '/', '\\' or '..'";
        foreach (char c in name) if (char.IsControl(c)) return "a control character in the name";
        return null;
    }

    // ---------------------------------------------------------------- unload

    /// <summary>
    /// Unloads the bundle: its assets are released, and with <paramref name="unloadAllLoadedObjects"/>
    /// every object made from it that still exists is destroyed (at the end of the frame, when it is in the scene).
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects = true)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        IsLoaded = false;
        loaded.Remove(this);
        if (unloadAllLoadedObjects)
            foreach (var o in made)
                if (!o.IsDestroyed) o.Destroy();
        made.Clear();
        foreach (var (_, value) in assets)
        {
            switch (value)
            {
                case SceneObject template: template.Destroy(); break;
                case SceneAsset scene: scene.Holder.Destroy(); break;
                case IDisposable d:
                    try { d.Dispose(); }
                    catch (Exception ex) { Log.Warning("Bundle " + Name + ": releasing an asset failed: " + ex.Message); }
                    break;
            }
        }
    }

    /// <summary>Unloads every loaded bundle.</summary>
    public static void UnloadAll(bool unloadAllLoadedObjects = true)
    {
        foreach (var b in loaded.ToArray()) b.Unload(unloadAllLoadedObjects);
    }

    /// <summary>Forgets objects made from bundles that are destroyed by now (part of releasing unused assets).</summary>
    public static void ReleaseUnused()
    {
        foreach (var b in loaded) b.made.RemoveAll(static x => x.IsDestroyed);
    }

    public override string ToString() => "bundle " + Name + (Kind.Length > 0 ? " (" + Kind + ")" : "");
}
