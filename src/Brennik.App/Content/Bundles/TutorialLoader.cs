using System.Collections;
using Brennik.App.App;
using Brennik.App.Tutorials;
using Brennik.Engine.Audio;
using Brennik.Engine.Content;
using Brennik.Engine.Logging;
using Brennik.Engine.Platform;
using Brennik.Engine.Rendering.Scene3D;
using Brennik.Engine.Routines;
using Brennik.Engine.Scene;

namespace Brennik.App.Content;

/// <summary>
/// Loads one game's content at a time from its downloaded files, in a fixed order: the scene bundle,
/// the template bundle, the localised-content bundle, the game's text file, then the scene in place of
/// the current one. Then serves sounds and copies of templates by name until the game is unloaded.
/// Every way a load can fail ends the same way: its log line, everything loaded so far unloaded, the
/// busy indicator stopped, <see cref="waiting"/> cleared and the callback told false, so the next load starts clean.
/// </summary>
public sealed class TutorialLoader : Component
{
    public static Bundle? sceneBundle;
    public static Bundle? prefabBundle;
    public static Bundle? locaBundle;
    public static TutorialLoader? instance;
    public static LoadCallback? loadCallback;
    public static SceneObject? prefabObject;
    public static PackageData? loadedPackage;
    public static bool waiting;

    /// <summary>The scene's file extension (".scene"); the scene name is its path without it and without folders.</summary>
    const int SceneExtensionLength = 6;

    static Routine? running;

    /// <summary>Bundle reads started and not yet taken in, so a load cut short can drop their bundles.</summary>
    static readonly List<BundleLoadOperation> pending = new();

    protected override void Awake()
    {
        instance = this;
        // Content names the app's components; the registry must know them before the first bundle is read.
        ComponentTypeRegistry.Default.RegisterAssembly(typeof(TutorialLoader).Assembly);
    }

    protected override void OnEnable()
    {
        if (Runtime != null) Runtime.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDisable()
    {
        if (Runtime != null) Runtime.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void LoadTutorial(string _id, LoadCallback? _callback)
    {
        loadCallback = _callback;
        if (waiting)
        {
            Log.Error("LoadTutorial: still loading package " + _id);
            Report(false);
            return;
        }
        UnloadTutorial();
        loadedPackage = PackageList.GetPackage(_id);
        if (loadedPackage == null)
        {
            Log.Error("LoadTutorial: package " + _id + " not found!");
            Report(false);
            return;
        }
        if (instance == null || instance.Object == null || !instance.Object.ActiveInHierarchy)
        {
            Log.Error("LoadTutorial: no active TutorialLoader in the scene");
            loadedPackage = null;
            Report(false);
            return;
        }
        waiting = true;
        running = instance.StartRoutine(LoadBundles(_id, loadedPackage));
    }

    static void Report(bool success)
    {
        try { loadCallback?.Invoke(success); }
        catch (Exception ex) { Log.Error("TutorialLoader: the load callback failed: " + ex); }
    }

    /// <summary>Ends a failed load: the cause was logged; nothing of it stays.</summary>
    static void Fail()
    {
        running = null;
        DropPending();
        waiting = false;
        UnloadTutorial();
        Game.ShowLoadingIndicator(false);
        Report(false);
    }

    static IEnumerator LoadBundles(string id, PackageData package)
    {
        Game.ShowLoadingIndicator(true);
        yield return new WaitForSeconds(0.01f);

        Log.Info("LoadBundles");
        var sceneRes = package.GetResourceOfType(ResourceType.sceneBundle);
        if (sceneRes == null)
        {
            Log.Error("LoadBundles(" + id + "): scene resource not found!");
            Fail();
            yield break;
        }
        Log.Info("LoadBundles(" + id + "): scene " + sceneRes.savePath);
        var op = Read(sceneRes.savePath);
        yield return op;
        pending.Remove(op);
        if (op.Bundle == null)
        {
            Log.Error("LoadBundles scene(" + id + "):" + op.Error);
            Fail();
            yield break;
        }
        Log.Info("Loaded bundle: scene bundle loaded");
        sceneBundle = op.Bundle;
        RegisterPictures(sceneBundle);
        if (SceneNameOf(id, sceneBundle) is not { } sceneName)
        {
            Fail();
            yield break;
        }

        // The template and localised bundles are read side by side (each may refer to the scene bundle's
        // assets, not to the other's) and taken in one after the other, in the fixed order.
        var prefabRes = package.GetResourceOfType(ResourceType.prefabBundle);
        var locaRes = package.GetResourceOfType(ResourceType.locaBundle);
        var prefabOp = prefabRes != null ? Read(prefabRes.savePath) : null;
        var locaOp = locaRes != null ? Read(locaRes.savePath) : null;
        if (prefabOp != null)
        {
            Log.Info("LoadBundles: prefab");
            yield return prefabOp;
            pending.Remove(prefabOp);
            if (prefabOp.Bundle == null)
            {
                Log.Error("LoadBundles prefab(" + id + "):" + prefabOp.Error);
                Fail();
                yield break;
            }
            Log.Info("Loaded bundle: prefab bundle loaded");
            prefabBundle = prefabOp.Bundle;
            RegisterPictures(prefabBundle);
        }
        else Log.Warning("LoadBundles(" + id + "): prefab resource not found!");

        if (locaOp != null)
        {
            yield return locaOp;
            pending.Remove(locaOp);
            if (locaOp.Bundle == null)
            {
                Log.Error("LoadBundles loca(" + id + "): " + locaOp.Error);
                Fail();
                yield break;
            }
            Log.Info("Loaded bundle: loca bundle loaded");
            locaBundle = locaOp.Bundle;
            locaBundle.LoadAllAssets();
            RegisterPictures(locaBundle);
        }
        else Log.Warning("LoadBundles(" + id + "): loca resource not found!");

        LoadTexts(id, package);

        Log.Info("Load Scene: " + sceneName);
        if (!sceneBundle.LoadScene(sceneName))
        {
            Log.Error("LoadBundles(" + id + "): the scene " + sceneName + " cannot be loaded");
            Fail();
            yield break;
        }
        running = null;
    }

    static BundleLoadOperation Read(string path)
    {
        var op = Bundle.LoadFromFileAsync(path);
        pending.Add(op);
        return op;
    }

    /// <summary>Reads that will not be taken in: a bundle already read is unloaded, one still on its way when it arrives.</summary>
    static void DropPending()
    {
        foreach (var op in pending)
        {
            if (op.IsDone) op.Bundle?.Unload(true);
            else op.Completed += static o => o.Bundle?.Unload(true);
        }
        pending.Clear();
    }

    /// <summary>A bundle's pictures become textures that the scene's meshes name.</summary>
    static void RegisterPictures(Bundle bundle)
    {
        foreach (var picture in bundle.LoadAllAssets<PictureAsset>()) Scene3DTextures.Register(picture.Name, picture.Format, picture.Data);
    }

    /// <summary>The name of the bundle's first scene, or null after the log line that says why there is none.</summary>
    static string? SceneNameOf(string id, Bundle bundle)
    {
        if (bundle.Assets.Count == 0)
        {
            Log.Error("LoadBundles(" + id + "): sceneBundle = null!");
            return null;
        }
        var paths = bundle.GetAllScenePaths();
        Log.Info("LoadBundles(" + id + ") - sceneBundle: " + (string.IsNullOrEmpty(bundle.Name) ? "empty" : bundle.Name));
        if (paths.Length == 0)
        {
            Log.Error("LoadBundles(" + id + "): sceneBundle.GetAllScenePaths = null");
            return null;
        }
        string path = paths[0];
        Log.Info("LoadBundles(" + id + ")sceneName: " + path);
        if (string.IsNullOrEmpty(path))
        {
            Log.Error("LoadBundles(" + id + "): sceneName IsNullOrEmpty");
            return null;
        }
        if (path.Length < SceneExtensionLength)
        {
            Log.Error("LoadBundles(" + id + "): the scene path " + path + " is shorter than its extension");
            return null;
        }
        string name = path.Substring(0, path.Length - SceneExtensionLength);
        name = name.Substring(name.LastIndexOf('/') + 1);
        if (name.Length == 0)
        {
            Log.Error("LoadBundles(" + id + "): sceneName IsNullOrEmpty");
            return null;
        }
        return name;
    }

    /// <summary>The game's text file, from the folder of the package being loaded.</summary>
    static void LoadTexts(string id, PackageData package)
    {
        var res = package.GetResourceOfType(ResourceType.loca);
        // Without a resource there is no file name; the line names the package folder instead.
        string path = res == null ? id + "/" : Paths.GetSavePath(id + "/" + res.filename);
        if (res == null || path.Length == 0 || !File.Exists(path))
        {
            Log.Info("LoadBundles: loca not found - " + path);
            return;
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("LoadBundles: loca not readable - " + path + ": " + ex.Message);
            return;
        }
        TutorialLocaManager.LoadFromText(TutorialLocaManager.DecodeFile(bytes));
    }

    void OnSceneLoaded(string _)
    {
        // Only the end of our own load counts; another scene change while we wait for a bundle does not.
        if (!waiting || running != null) return;
        Game.ShowLoadingIndicator(false);
        waiting = false;
        Report(true);
    }

    /// <summary>Unloads the three bundles with every object made from them (the content scene's objects too).</summary>
    public static void UnloadTutorial()
    {
        if (waiting)
        {
            // A load cut short: its caller hears that it failed, and the next load is not refused as "still loading".
            Log.Warning("UnloadTutorial: the load of " + loadedPackage?.id + " is cut short");
            running?.Stop();
            running = null;
            waiting = false;
            DropPending();
            Game.ShowLoadingIndicator(false);
            Report(false);
        }
        foreach (var bundle in new[] { sceneBundle, prefabBundle, locaBundle })
        {
            if (bundle == null) continue;
            foreach (var picture in bundle.LoadAllAssets<PictureAsset>()) Scene3DTextures.Unregister(picture.Name);
            bundle.Unload(true);
        }
        sceneBundle = prefabBundle = locaBundle = null;
        prefabObject = null;
        loadedPackage = null;
    }

    /// <summary>The sound <paramref name="_id"/> of the localised-content bundle, or null.</summary>
    public static AudioClip? GetSound(string _id)
    {
        if (locaBundle == null)
        {
            Log.Info("GameData.GetSound(" + _id + "): locaBundle == null");
            return null;
        }
        return locaBundle.LoadAsset(_id, MediaAssetTypes.Sound) as AudioClip;
    }

    /// <summary>
    /// A new object from the template <paramref name="_name"/> (any case): the game's template bundle
    /// first, then the app's built-in templates. The caller owns it.
    /// </summary>
    public static SceneObject? InstantiatePrefab(string _name)
    {
        if (prefabObject != null)
        {
            Application.ReleaseUnusedAssets();
            prefabObject = null;
        }
        if (string.IsNullOrEmpty(_name))
        {
            Log.Error("InstantiatePrefab - empty name");
            return null;
        }
        string name = _name.ToLowerInvariant();
        if (prefabBundle != null && prefabBundle.LoadAsset(name, AssetTypeRegistry.Template) is SceneObject template)
        {
            prefabObject = template;
            return prefabBundle.Instantiate(name);
        }
        var runtime = Engine.Hosting.Runtime.Current;
        var builtIn = runtime?.Templates.Find(name);
        if (builtIn == null)
        {
            Log.Error("InstantiatePrefab - prefab not found: " + name);
            return null;
        }
        prefabObject = builtIn;
        return builtIn.Instantiate();
    }

    public static Bundle? getPrefabBundle() => prefabBundle;

    internal static void ResetStatics()
    {
        // The routine and a pending read belong to the run that ends; its scheduler goes with it. The
        // bundles are unloaded only when the engine holds them, so a reset never trips over a half-made
        // value and a new run can load bundles of the same names again.
        loadCallback = null;
        running = null;
        pending.Clear();
        waiting = false;
        foreach (var bundle in new[] { sceneBundle, prefabBundle, locaBundle })
            if (bundle != null && Bundle.AllLoaded.Contains(bundle)) bundle.Unload(true);
        sceneBundle = prefabBundle = locaBundle = null;
        prefabObject = null;
        loadedPackage = null;
        instance = null;
    }
}
