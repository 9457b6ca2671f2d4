using Brennik.App.Tutorials;
using Brennik.Engine.Content;
using Brennik.Engine.Scene;

namespace Brennik.ContentKit.Games;

/// <summary>
/// One game's built content: the bundle writers (scene, templates, one localised bundle per language)
/// and what the validation reads back: the content record, the trees, the sounds and videos per language.
/// </summary>
public sealed class GameBuild
{
    public required GameSource Source { get; init; }
    public required BundleWriter Scene { get; init; }
    public required BundleWriter Prefabs { get; init; }
    public Dictionary<string, BundleWriter> Loca { get; } = new(StringComparer.Ordinal);

    /// <summary>The content record on the scene's top object.</summary>
    public required TutorialInfo Info { get; init; }

    /// <summary>The scene's top objects and every template, by template name.</summary>
    public required IReadOnlyList<SceneObject> SceneObjects { get; init; }
    public Dictionary<string, SceneObject> Templates { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Sound ids of each language's bundle.</summary>
    public Dictionary<string, HashSet<string>> Sounds { get; } = new(StringComparer.Ordinal);

    /// <summary>Text keys the app builds from prefixes or looks up by fixed name for this game (beyond those the trees name).</summary>
    public List<string> ExtraKeys { get; } = new();

    /// <summary>Video file names the game ships per language.</summary>
    public Dictionary<string, HashSet<string>> Videos { get; } = new(StringComparer.Ordinal);

    /// <summary>The game's texts per language: locale → key → text (what its "loca_" + locale + ".xml" holds).</summary>
    public Dictionary<string, Dictionary<string, string>> Texts { get; } = new(StringComparer.Ordinal);

    /// <summary>Bundles that could not be written, one message each.</summary>
    public List<string> WriteErrors { get; } = new();

    /// <summary>The written bundles by file name ("ID_scene", "ID_prefabs", "ID_loca_de").</summary>
    public Dictionary<string, byte[]> Bytes { get; } = new(StringComparer.Ordinal);

    public string SceneFile => Source.Id + "_scene";
    public string PrefabFile => Source.Id + "_prefabs";
    public string LocaFile(string locale) => Source.Id + "_loca_" + locale;

    public void AddTemplate(SceneObject root)
    {
        Templates[root.Name] = root;
        Prefabs.AddTemplate(root);
    }
}
