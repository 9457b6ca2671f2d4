using Brennik.Engine.Scene;

namespace Brennik.Engine.Content;

/// <summary>A scene in a bundle: its top objects, kept detached below a holder until the scene is loaded.</summary>
public sealed class SceneAsset
{
    internal SceneAsset(string name, string path, SceneObject holder)
    {
        Name = name;
        Path = path;
        Holder = holder;
    }

    /// <summary>The scene's name: its path without folders and without ".scene".</summary>
    public string Name { get; }

    /// <summary>The scene's path in the bundle ("scenes/Orvex.scene").</summary>
    public string Path { get; }

    /// <summary>The detached holder whose children are the scene's top objects.</summary>
    internal SceneObject Holder { get; }

    public IReadOnlyList<SceneObject> TopObjects => Holder.Children.ToList();
}
