using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;

namespace Brennik.Engine.Scene;

/// <summary>
/// The app's built-in scenes by name and index, and loading: a load replaces the current scene's
/// objects (those marked <see cref="SceneObject.SurvivesSceneChange"/> stay) at the end of the frame in
/// which it was asked for, then raises <see cref="SceneLoaded"/>.
/// </summary>
public sealed class SceneManager
{
    readonly Runtime runtime;
    readonly List<(string Name, Action<SceneObject> Build)> builtIn = new();
    (string Name, Action<SceneObject> Build)? pending;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    /// <summary>Name of the scene loaded last ("" before the first load).</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>The frame (<see cref="Timing.FrameClock.FrameCount"/>) in which the last load was applied; -1 before the first.</summary>
    public long LastLoadFrame { get; private set; } = -1;

    /// <summary>Raised after a scene's objects were built, with the scene's name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Registers a built-in scene; its index is its position in registration order.</summary>
    public int Register(string name, Action<SceneObject> build)
    {
        builtIn.Add((name, build));
        return builtIn.Count - 1;
    }

    public int Count => builtIn.Count;
    public string NameOf(int index) => builtIn[index].Name;

    public bool Load(string name)
    {
        int i = builtIn.FindIndex(s => s.Name == name);
        if (i < 0) { Log.Error("SceneManager.Load: no scene named '" + name + "'"); return false; }
        pending = builtIn[i];
        return true;
    }

    public bool Load(int index)
    {
        if (index < 0 || index >= builtIn.Count) { Log.Error("SceneManager.Load: no scene with index " + index); return false; }
        pending = builtIn[index];
        return true;
    }

    /// <summary>Loads a scene that is not built in (from a bundle): <paramref name="build"/> adds its objects below the root.</summary>
    public void Load(string name, Action<SceneObject> build) => pending = (name, build);

    /// <summary>Whether a load waits for the end of the frame.</summary>
    public bool IsLoadPending => pending != null;

    /// <summary>Applies a pending load now (the runtime calls this at the end of a frame).</summary>
    internal void ApplyPending()
    {
        if (pending is not { } scene) return;
        pending = null;
        var root = runtime.SceneRoot;
        foreach (var child in root.Children.ToArray())
            if (!child.SurvivesSceneChange) runtime.DestroyNow(child);
        ActiveSceneName = scene.Name;
        LastLoadFrame = runtime.Clock.FrameCount;
        try { scene.Build(root); }
        catch (Exception ex) { Log.Error("SceneManager: building scene '" + scene.Name + "' failed: " + ex); }
        runtime.Invalidate();
        try { SceneLoaded?.Invoke(scene.Name); }
        catch (Exception ex) { Log.Error("SceneManager: a scene-loaded listener failed: " + ex); }
    }
}
