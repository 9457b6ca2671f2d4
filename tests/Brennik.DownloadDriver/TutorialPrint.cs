using System.Globalization;
using System.Text;
using Brennik.App.Content;
using Brennik.App.Tutorials;
using Brennik.Engine.Scene;

namespace Brennik.DownloadDriver;

/// <summary>
/// After the download: loads the package through the app's <see cref="TutorialLoader"/> and prints its
/// content record field by field, one line each, texts resolved through the game's own texts:
///   info CHAPTERS VARIATIONS FEATURES SPECIALOBJECTS
///   chapter I KEY "TEXT"
///   variation I "EDITORID" players LIST steps N
///   step I.J TYPE title=KEY "TEXT" chapter=C hide=B prefab=P start=S sound=ID movie=KEY loca=KEY
///   feature I ICON loca=KEY "TEXT" prefab=NAME camera=OBJECT
///   special I NAME
///   loaded PACKAGE                     exit code 0; a failed load prints "load failed" and exits with 1
/// </summary>
public static class TutorialPrint
{
    public static void Load(string packageId, Component host, SceneShot? shot = null)
    {
        TutorialLoader.LoadTutorial(packageId, success =>
        {
            var rt = host.Object!.Runtime!;
            if (!success)
            {
                Console.WriteLine("load failed");
                rt.RequestQuit(1);
                return;
            }
            var info = Find(rt.SceneRoot);
            if (info == null)
            {
                Console.WriteLine("load failed: no TutorialInfo in the scene");
                rt.RequestQuit(1);
                return;
            }
            foreach (var line in Lines(info)) Console.WriteLine(line);
            Console.WriteLine("loaded " + packageId);
            Console.Out.Flush();
            if (shot != null) shot.Begin(info);
            else rt.RequestQuit(0);
        });
    }

    static TutorialInfo? Find(SceneObject root)
    {
        if (root.GetComponent<TutorialInfo>() is { } info) return info;
        foreach (var child in root.Children)
            if (Find(child) is { } found) return found;
        return null;
    }

    static string Quoted(string key) => "\"" + TutorialLocaManager.GetString(key).Replace("\n", "\\n") + "\"";

    public static IEnumerable<string> Lines(TutorialInfo info)
    {
        yield return "info " + info.chapter.Length + " " + info.variations.Length + " " + info.specialFeatures.Length + " " + info.specialObjects.Length;
        for (int i = 0; i < info.chapter.Length; i++) yield return "chapter " + i + " " + info.chapter[i] + " " + Quoted(info.chapter[i]);
        for (int v = 0; v < info.variations.Length; v++)
        {
            var variation = info.variations[v];
            var players = Enumerable.Range(1, 6).Where(variation.Serves);
            yield return "variation " + v + " \"" + variation.editorID + "\" players " + string.Join(",", players) + " steps " + variation.steps.Length;
            for (int s = 0; s < variation.steps.Length; s++)
            {
                var step = variation.steps[s];
                yield return new StringBuilder("step ").Append(v).Append('.').Append(s).Append(' ').Append(step.type)
                    .Append(" title=").Append(step.titleID).Append(' ').Append(Quoted(step.titleID))
                    .Append(" chapter=").Append(step.chapter).Append(" hide=").Append(step.hide ? "true" : "false")
                    .Append(" prefab=").Append(step.prefabName).Append(" start=").Append(step.startTime.ToString("0.###", CultureInfo.InvariantCulture))
                    .Append(" sound=").Append(step.soundID).Append(" movie=").Append(step.movieID).Append(" loca=").Append(step.locaID)
                    .ToString();
            }
        }
        for (int f = 0; f < info.specialFeatures.Length; f++)
        {
            var feature = info.specialFeatures[f];
            yield return "feature " + f + " " + feature.iconType + " loca=" + feature.locaID + " " + Quoted(feature.locaID) +
                " prefab=" + feature.prefabName + " camera=" + (feature.cameraObject?.Name ?? "");
        }
        for (int o = 0; o < info.specialObjects.Length; o++) yield return "special " + o + " " + (info.specialObjects[o]?.Name ?? "(none)");
    }
}
