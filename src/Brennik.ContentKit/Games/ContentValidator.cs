/*
 * Collects everything wrong with a built game as a list of messages instead of stopping at the
 * first fault. Check walks the tutorial info, the object trees and the feature lines, and gathers
 * each text key with the place that uses it; templates, sounds, videos and star tables are checked
 * along the way. Only when the key list is complete is it compared with the texts of each
 * language. Last, the written bundles are opened again from their bytes. The helpers share the key
 * and problem lists and add to them in place.
 */
using System.Globalization;
using Brennik.App.Tools.Timers;
using Brennik.App.Tutorials;
using Brennik.ContentKit.Build;
using Brennik.Engine.Content;
using Brennik.Engine.Scene;

namespace Brennik.ContentKit.Games;

/// <summary>
/// Checks a built game before it is published: every text key the scene, the templates and the feature
/// entries name, and every key the app builds from a prefix, exists in every language; every sound id
/// has a recording in every language; every template name resolves; every video a text names ships;
/// every bundle opens again with the engine's reader. Each problem names the game, the file and the key.
/// </summary>
public static class ContentValidator
{
    /// <summary>
    /// An empty result means no problem was found. The list starts as a copy of the build's write
    /// errors, so those come first and the build's own list stays unchanged.
    /// </summary>
    public static List<string> Check(GameBuild build)
    {
        var problems = new List<string>(build.WriteErrors);
        string game = build.Source.Id;
        var info = build.Info;

        // Keys and where each is used, in a stable order for the messages.
        var keys = new List<(string Key, string Where)>();
        // Order matters: a key used in several places is later reported once per language, with
        // the first place recorded here.
        foreach (var (k, i) in info.chapter.Select((k, i) => (k, i))) keys.Add((k, "chapter " + i));
        foreach (var variation in info.variations)
        {
            for (int s = 0; s < variation.steps.Length; s++)
            {
                var step = variation.steps[s];
                string where = "variation " + variation.editorID + " step " + s;
                keys.Add((step.titleID, where + " title"));
                // Valid chapter numbers run from 0 to the chapter count minus 1; with one chapter
                // only 0 passes.
                if (step.chapter < 0 || step.chapter >= info.chapter.Length)
                    problems.Add(game + ": " + build.SceneFile + ": " + where + " names chapter " + step.chapter + " of " + info.chapter.Length);
                // An animation may go without narration, so its sound is checked only if it is
                // named, while a sound step must have one. Step types not listed here have only
                // their title and chapter checked.
                switch (step.type)
                {
                    case DataType.animation:
                        CheckTemplate(build, step.prefabName, where, problems);
                        if (step.soundID.Length > 0) CheckSound(build, step.soundID, where, keys, problems);
                        break;
                    case DataType.sound:
                        CheckSound(build, step.soundID, where, keys, problems);
                        break;
                    case DataType.text:
                        keys.Add((step.locaID, where + " page"));
                        break;
                    case DataType.video:
                        keys.Add((step.movieID, where + " video"));
                        // The text under movieID is the video's file name, which may differ per
                        // language. A language without that key is passed over here, because the
                        // key list already covers it.
                        foreach (var (locale, texts) in build.Texts)
                            if (texts.TryGetValue(step.movieID, out var file) && !(build.Videos.TryGetValue(locale, out var v) && v.Contains(file)))
                                problems.Add(game + ": loca_" + locale + ".xml: " + step.movieID + " names the video " + file + ", which the game does not ship");
                        break;
                }
            }
        }
        foreach (var (f, i) in info.specialFeatures.Select((f, i) => (f, i)))
        {
            keys.Add((f.locaID, "feature " + i));
            if (f.prefabName.Length > 0) CheckTemplate(build, f.prefabName, "feature " + i, problems);
        }
        // Scene objects and templates are searched alike, children included, so a text widget deep
        // inside a template counts too.
        foreach (var obj in build.SceneObjects.Concat(build.Templates.Values))
        {
            foreach (var text in Components<TutorialLocaText>(obj)) keys.Add((text.id, "text widget " + text.Object!.Path));
            foreach (var data in Components<KelvarTimerData>(obj))
            {
                foreach (var q in data.questionInfos) keys.Add((q.locaID, "timer question"));
                // The timer's fixed keys are asked for only when a KelvarTimerData is present, so
                // a game without a timer need not have them.
                foreach (string key in TimerKeys) keys.Add((key, "the timer"));
                CheckStarTable(build, problems);
            }
        }
        // This adds keys as well, so it has to run before the comparison with the languages below.
        CheckFeatureLines(build, keys, problems);
        keys.Add(("GameName", "the game's name"));
        foreach (string key in build.ExtraKeys) keys.Add((key, "the app"));

        foreach (string locale in TreeBuilder.Locales)
        {
            // A language without any texts is treated as an empty table, so each key is reported
            // as missing for it.
            var texts = build.Texts.GetValueOrDefault(locale) ?? new();
            foreach (var (key, where) in keys.DistinctBy(k => k.Key))
            {
                if (string.IsNullOrEmpty(key)) problems.Add(game + ": " + build.SceneFile + ": " + where + " names an empty text key");
                else if (!texts.ContainsKey(key)) problems.Add(game + ": loca_" + locale + ".xml: key " + key + " is missing (" + where + ")");
            }
        }

        // Reads the bytes that were written, not the objects in memory, so faults made while
        // writing show up here. Only the scene bundle must hold a scene path.
        foreach (var (file, bytes) in build.Bytes)
        {
            var bundle = Bundle.Open(new MemoryStream(bytes), out var error, new BundleReadOptions());
            if (bundle == null) problems.Add(game + ": " + file + ": does not open again: " + error);
            else if (file == build.SceneFile && bundle.GetAllScenePaths().Length == 0) problems.Add(game + ": " + file + ": holds no scene");
        }
        return problems;
    }

    /// <summary>Texts the escape-room timer reads by fixed name from the game's texts.</summary>
    static readonly string[] TimerKeys = ["BTN_PAUSE", "BTN_CONTINUE", "RESULT_SINGLE", "RESULT_PLURAL", "SHARE_01", "TIMER_DATA_0"];

    /// <summary>
    /// What the detail screen builds from features.xml: "&lt;videos&gt;n" wants the titles "TITLE_VIDEO_01" …
    /// and the files "001_" + locale + ".mp4" …; a play time ending in "X" wants the game's "TXT_GAME_TIME".
    /// </summary>
    static void CheckFeatureLines(GameBuild build, List<(string, string)> keys, List<string> problems)
    {
        foreach (string line in build.Source.Game.Features)
        {
            // A missing tag gives an empty string, and a value that is not a whole number adds no
            // wishes. For 2 videos the loop asks for TITLE_VIDEO_01 and TITLE_VIDEO_02; 0 asks for
            // nothing.
            string value = Between(line, "videos");
            if (value.Length > 0 && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int videos))
            {
                for (int k = 1; k <= videos; k++)
                {
                    keys.Add(("TITLE_VIDEO_" + k.ToString("D2", CultureInfo.InvariantCulture), "features.xml <videos>"));
                    foreach (string locale in TreeBuilder.Locales)
                    {
                        // File numbers have three digits while title keys have two: video 1 is
                        // TITLE_VIDEO_01 but 001_ plus the language and .mp4.
                        string file = k.ToString("D3", CultureInfo.InvariantCulture) + "_" + locale + ".mp4";
                        if (!(build.Videos.TryGetValue(locale, out var shipped) && shipped.Contains(file)))
                            problems.Add(build.Source.Id + ": features.xml: <videos>" + videos + " wants the video " + file + ", which the game does not ship");
                    }
                }
            }
            string time = Between(line, "dauer");
            if (time.EndsWith('X') || time.EndsWith('x')) keys.Add(("TXT_GAME_TIME", "features.xml <dauer>"));
        }
    }

    /// <summary>
    /// Returns the trimmed text after the first opening tag, up to the closing tag or, without one,
    /// to the end of the line; "" if the opening tag is absent. The tag must match exactly,
    /// including case: "&lt;videos&gt; 2 &lt;/videos&gt;" gives "2".
    /// </summary>
    static string Between(string line, string tag)
    {
        string open = "<" + tag + ">", close = "</" + tag + ">";
        int a = line.IndexOf(open, StringComparison.Ordinal);
        if (a < 0) return "";
        a += open.Length;
        int b = line.IndexOf(close, a, StringComparison.Ordinal);
        return (b < 0 ? line.Substring(a) : line.Substring(a, b - a)).Trim();
    }

    /// <summary>
    /// Templates are looked up in lower case, so "Step_Vault" is found under "step_vault" and the
    /// keys of build.Templates must be lower case.
    /// </summary>
    static void CheckTemplate(GameBuild build, string name, string where, List<string> problems)
    {
        if (string.IsNullOrEmpty(name)) problems.Add(build.Source.Id + ": " + build.PrefabFile + ": " + where + " names no template");
        else if (!build.Templates.ContainsKey(name.ToLowerInvariant())) problems.Add(build.Source.Id + ": " + build.PrefabFile + ": template " + name + " is missing (" + where + ")");
    }

    /// <summary>
    /// Besides the recordings, this asks for a subtitle: id "step_vault" adds the key
    /// "TUT_step_vault". It must therefore be called before the keys are compared. Each language
    /// that lacks the recording gives its own message.
    /// </summary>
    static void CheckSound(GameBuild build, string id, string where, List<(string, string)> keys, List<string> problems)
    {
        if (string.IsNullOrEmpty(id))
        {
            problems.Add(build.Source.Id + ": " + build.SceneFile + ": " + where + " names no sound");
            return;
        }
        keys.Add(("TUT_" + id, where + " subtitle"));
        foreach (string locale in TreeBuilder.Locales)
            if (!(build.Sounds.TryGetValue(locale, out var ids) && ids.Contains(id)))
                problems.Add(build.Source.Id + ": " + build.LocaFile(locale) + ": sound " + id + " is missing (" + where + ")");
    }

    /// <summary>The timer's star table: at least one row, each a time and twelve whole numbers.</summary>
    static void CheckStarTable(GameBuild build, List<string> problems)
    {
        foreach (var (locale, texts) in build.Texts)
        {
            if (!texts.ContainsKey("TIMER_DATA_0")) continue; // reported as a missing key
            // Rows are numbered without gaps from 0, and the first missing number ends the table.
            // A bad row is reported and the reading goes on.
            for (int n = 0; texts.TryGetValue("TIMER_DATA_" + n, out var row); n++)
            {
                var fields = row.Split('|');
                // Thirteen fields at least: field 0 is the time and may have a decimal point
                // ("12.5", not "12,5"), fields 1 to 12 must be whole numbers. Fields after those
                // are not looked at.
                bool ok = fields.Length >= 13 && float.TryParse(fields[0], NumberStyles.Float, CultureInfo.InvariantCulture, out _)
                    && fields.Skip(1).Take(12).All(f => int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out _));
                if (!ok) problems.Add(build.Source.Id + ": loca_" + locale + ".xml: key TIMER_DATA_" + n + " is not a time and twelve star counts: " + row);
            }
        }
    }

    /// <summary>
    /// Yields an object's own components before those of its children, depth first. The type test
    /// also accepts classes derived from T.
    /// </summary>
    static IEnumerable<T> Components<T>(SceneObject root) where T : class
    {
        foreach (var c in root.Components) if (c is T t) yield return t;
        foreach (var child in root.Children)
            foreach (var t in Components<T>(child)) yield return t;
    }
}
