using Brennik.ContentKit;
using Brennik.ContentKit.Build;
using Brennik.ContentKit.Games;
using Brennik.Engine.Content;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;

namespace Brennik.Desktop.TimerDemo;

/// <summary>
/// The sample escape-room game, built by the content kit from the samples and opened without a
/// download: its scene, template and language bundles written below the data folder and loaded as the
/// tutorial loader would load them.
/// </summary>
internal static class SampleVault
{
    public const string Id = ClockworkVaultContent.Id;
    public const string SceneName = ClockworkVaultContent.SceneName;

    /// <summary>The game's texts in <paramref name="locale"/> and its bundles loaded (scene first); null with a log line when the samples are not found.</summary>
    public static (Bundle scene, Bundle templates, byte[] texts)? Open(Runtime runtime, string locale)
    {
        string? samples = BuildCommand.FindSamples(AppContext.BaseDirectory) ?? BuildCommand.FindSamples(Environment.CurrentDirectory);
        if (samples == null)
        {
            Log.Error("TimerDemo: the samples folder was not found");
            return null;
        }
        KitRegistries.Prepare();
        var build = GameContents.Prepare(ClockworkVaultContent.Build(new GameSource(SampleGame.Load(Path.Combine(samples, "games", Id)))));
        if (build.WriteErrors.Count > 0)
        {
            Log.Error("TimerDemo: " + string.Join("; ", build.WriteErrors));
            return null;
        }
        string folder = Path.Combine(runtime.DataFolder ?? Path.GetTempPath(), "timer-demo");
        Directory.CreateDirectory(folder);
        Bundle? Load(string file)
        {
            string path = Path.Combine(folder, file);
            File.WriteAllBytes(path, build.Bytes[file]);
            var bundle = Bundle.LoadFromFile(path, out string? error);
            if (bundle == null) Log.Error("TimerDemo: " + file + ": " + error);
            return bundle;
        }
        if (!build.Texts.ContainsKey(locale)) locale = "en";
        var scene = Load(build.SceneFile);
        var templates = Load(build.PrefabFile);
        var loca = Load(build.LocaFile(locale));
        if (scene == null || templates == null || loca == null) return null;
        // As the loader does: the bundles' pictures become the textures the scene's meshes name.
        foreach (var bundle in new[] { scene, templates, loca })
            foreach (var picture in bundle.LoadAllAssets<PictureAsset>())
                Brennik.Engine.Rendering.Scene3D.Scene3DTextures.Register(picture.Name, picture.Format, picture.Data);
        return (scene, templates, GameContents.TextFile(build.Texts[locale]));
    }
}
