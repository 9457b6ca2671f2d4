/*
 * Tests the loader that swaps the app's scene for a game's scene bundle and then serves the
 * templates, sounds and texts of that game. Each test puts packages into the fixture's folder,
 * starts a load and checks the reported result, the log and what is left in the scene. A load runs
 * over several frames and reports through a callback. The loader, the log and the list of loaded
 * bundles are static, so the tests also check that a failed or cancelled load leaves nothing that
 * blocks the next one.
 */
using System.Text;
using Brennik.App.App;
using Brennik.App.Content;
using Brennik.App.Tutorials;
using Brennik.Engine.Content;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.App.Tests.Tutorial;

/// <summary>
/// The test framework creates a new instance for each test, so each gets a fixture of its own and
/// disposes it afterwards.
/// </summary>
public sealed class TutorialLoaderTests : IDisposable
{
    readonly LoaderFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_game_loads_in_order_replaces_the_scene_and_serves_sounds_and_templates()
    {
        f.GoodGame("brennik_mill");

        Assert.True(f.Load("brennik_mill"));

        var lines = Log.Snapshot().Select(e => e.Message).ToList();
        // Gives the index of the first log line with this beginning, or -1 when there is none.
        int Line(string s) => lines.FindIndex(l => l.StartsWith(s, StringComparison.Ordinal));
        int[] order = [Line("Loaded bundle: scene bundle loaded"), Line("Loaded bundle: prefab bundle loaded"), Line("Loaded bundle: loca bundle loaded"), Line("Load Scene: Board")];
        // Has to be checked apart from the order: a missing line yields -1, and a -1 in first
        // place would still pass as sorted.
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.Order(), order);
        Assert.Contains("LoadBundles(brennik_mill) - sceneBundle: brennik_mill_scene", lines);
        Assert.Contains("LoadBundles(brennik_mill)sceneName: scenes/Board.scene", lines);

        var rt = f.Runtime;
        Assert.NotNull(rt.FindByName("Content"));
        // The app's own scene content is replaced, while the global object outlives the change of
        // scene.
        Assert.Null(rt.FindByName("MainSceneObject"));
        Assert.NotNull(rt.FindByName("global"));
        Assert.False(TutorialLoader.waiting);
        Assert.False(AppPlatform.BusyIndicatorShown);
        Assert.Same(PackageList.GetPackage("brennik_mill"), TutorialLoader.loadedPackage);
        Assert.Equal("brennik_mill", TutorialLocaManager.GetString("GameName"));
        // Sounds and templates are found whatever the case of the name: STEP_1 gives step_1, and
        // STEP_Board and step_board give the same template.
        Assert.Equal("step_1", TutorialLoader.GetSound("STEP_1")?.Name);

        var first = TutorialLoader.InstantiatePrefab("STEP_Board");
        Assert.Equal("Step_Board(Clone)", first?.Name);
        var held = TutorialLoader.prefabObject;
        // Placed in the scene so that the unload below has an instance to destroy with it.
        rt.SceneRoot.Children.Add(first!);
        // The template held from the first call is let go (unused assets released) before the second lookup.
        int releases = 0;
        void Released() => releases++;
        Brennik.Engine.Platform.Application.ReleasingUnusedAssets += Released;
        try
        {
            var second = TutorialLoader.InstantiatePrefab("step_board");
            Assert.NotSame(first, second);
            // The second call makes a new copy, but from the same template object as before.
            Assert.Same(held, TutorialLoader.prefabObject);
            Assert.Equal(1, releases);
        }
        finally { Brennik.Engine.Platform.Application.ReleasingUnusedAssets -= Released; }

        TutorialLoader.UnloadTutorial();
        // Objects are removed from the scene during the next frame, so the checks wait for one.
        f.Host.Step();
        Assert.Null(rt.FindByName("Content"));
        Assert.True(first!.IsDestroyed);
        Assert.Empty(Bundle.AllLoaded);
        Assert.Null(TutorialLoader.loadedPackage);
    }

    /// <summary>
    /// Each row holds a label, an action that sets up the package "bad", and the beginning of the
    /// expected log line; only the beginning, because some lines go on with the error's own text.
    /// The rows fail at ever later stages, from a missing scene resource to the loca bundle.
    /// </summary>
    public static TheoryData<string, Action<LoaderFixture>, string> Failures => new()
    {
        { "no scene resource", x => x.AddPackage("bad", (ResourceType.prefabBundle, "p")), "LoadBundles(bad): scene resource not found!" },
        { "scene file missing", x => x.AddPackage("bad", (ResourceType.sceneBundle, "s")), "LoadBundles scene(bad):" },
        { "scene file corrupt", x => { x.AddPackage("bad", (ResourceType.sceneBundle, "s")); x.Put("bad", "s", Encoding.ASCII.GetBytes("PK\x03\x04 not a zip at all")); }, "LoadBundles scene(bad):" },
        { "scene bundle empty", x => { x.AddPackage("bad", (ResourceType.sceneBundle, "s")); x.Put("bad", "s", LoaderFixture.EmptyBundle("s")); }, "LoadBundles(bad): sceneBundle = null!" },
        { "no scene in the bundle", x => { x.AddPackage("bad", (ResourceType.sceneBundle, "s")); x.Put("bad", "s", LoaderFixture.PrefabBundle("s")); }, "LoadBundles(bad): sceneBundle.GetAllScenePaths = null" },
        { "scene path shorter than its extension", x => { x.AddPackage("bad", (ResourceType.sceneBundle, "s")); x.Put("bad", "s", LoaderFixture.SceneAt("s", "b.sc")); }, "LoadBundles(bad): the scene path b.sc is shorter than its extension" },
        { "scene path with an empty name", x => { x.AddPackage("bad", (ResourceType.sceneBundle, "s")); x.Put("bad", "s", LoaderFixture.SceneAt("s", "scenes/.scene")); }, "LoadBundles(bad): sceneName IsNullOrEmpty" },
        { "template bundle corrupt", x =>
            {
                x.AddPackage("bad", (ResourceType.sceneBundle, "s"), (ResourceType.prefabBundle, "p"));
                // The scene bundle is valid, so the load gets as far as the templates and fails on
                // their three bytes.
                x.Put("bad", "s", LoaderFixture.SceneBundle("s"));
                x.Put("bad", "p", [1, 2, 3]);
            }, "LoadBundles prefab(bad):" },
        { "loca bundle corrupt", x =>
            {
                x.AddPackage("bad", (ResourceType.sceneBundle, "s"), (ResourceType.locaBundle, "l"));
                x.Put("bad", "s", LoaderFixture.SceneBundle("s"));
                // The first 40 bytes of a real bundle give a file that starts correctly but is cut
                // off.
                x.Put("bad", "l", LoaderFixture.EmptyBundle("l").Take(40).ToArray());
            }, "LoadBundles loca(bad): " },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_load_reports_false_unloads_everything_and_the_next_load_succeeds(string _, Action<LoaderFixture> arrange, string line)
    {
        arrange(f);
        // A working game is installed beside the broken one, to prove at the end that the failure
        // did not leave the loader busy.
        f.GoodGame("good");

        Assert.False(f.Load("bad"));

        Assert.Contains(Log.Snapshot(), e => e.Message.StartsWith(line, StringComparison.Ordinal));
        Assert.False(TutorialLoader.waiting);
        Assert.False(AppPlatform.BusyIndicatorShown);
        Assert.Empty(Bundle.AllLoaded);
        Assert.Null(TutorialLoader.sceneBundle);
        // Whatever stage failed, the app's own scene must still be there.
        Assert.NotNull(f.Runtime.FindByName("MainSceneObject"));

        Assert.True(f.Load("good"));
        Assert.NotNull(f.Runtime.FindByName("Content"));
    }

    [Fact]
    public void Unknown_package_and_a_second_load_while_loading_answer_false_at_once()
    {
        f.GoodGame("good");
        TutorialLoader.LoadTutorial("nope", f.Report);
        Assert.Equal([false], f.Reports);
        Assert.True(LoaderFixture.Logged("LoadTutorial: package nope not found!"));

        TutorialLoader.LoadTutorial("good", f.Report);
        // The first load is still running, so this call is answered false at once; together with
        // the unknown package that makes two reports.
        TutorialLoader.LoadTutorial("good", f.Report);
        Assert.Equal([false, false], f.Reports);
        Assert.True(LoaderFixture.Logged("LoadTutorial: still loading package good"));
        // The second caller took over the callback: it also hears the running load's success.
        Assert.True(f.Host.StepUntil(() => f.Reports.Count == 3, 10));
        Assert.True(f.Reports[2]);
    }

    [Fact]
    public void Without_a_template_bundle_the_scene_loads_and_templates_come_from_the_app()
    {
        f.GoodGame("plain", withPrefabs: false);
        // Registered with the app and not in any bundle, so the lookup finds it only by falling
        // back from the game to the app.
        f.Runtime.Templates.Register("Dice_Tray", new SceneObject("Dice_Tray"));

        Assert.True(f.Load("plain"));

        Assert.True(LoaderFixture.Logged("LoadBundles(plain): prefab resource not found!"));
        Assert.Equal("Dice_Tray(Clone)", TutorialLoader.InstantiatePrefab("DICE_TRAY")?.Name);
        // Neither the app nor this game has the template, so the answer is null with a log line,
        // not an exception.
        Assert.Null(TutorialLoader.InstantiatePrefab("Step_Board"));
        Assert.True(LoaderFixture.Logged("InstantiatePrefab - prefab not found: step_board"));
        Assert.Null(TutorialLoader.InstantiatePrefab(""));
        Assert.True(LoaderFixture.Logged("InstantiatePrefab - empty name"));
    }

    [Fact]
    public void A_game_of_only_a_scene_bundle_loads_with_warnings_and_keeps_the_texts_it_had()
    {
        f.GoodGame("good");
        // Loaded first so that there are texts to keep; the second game brings neither a loca
        // bundle nor a text file.
        Assert.True(f.Load("good"));
        f.AddPackage("bare", (ResourceType.sceneBundle, "s"));
        f.Put("bare", "s", LoaderFixture.SceneBundle("bare_scene"));

        Assert.True(f.Load("bare"));

        Assert.True(LoaderFixture.Logged("LoadBundles(bare): prefab resource not found!"));
        Assert.True(LoaderFixture.Logged("LoadBundles(bare): loca resource not found!"));
        Assert.True(LoaderFixture.Logged("LoadBundles: loca not found - bare/"));
        Assert.Equal("good", TutorialLocaManager.GetString("GameName"));
        // Unlike the texts, the sounds of the game before do not carry over.
        Assert.Null(TutorialLoader.GetSound("step_1"));
    }

    [Fact]
    public void GetSound_before_any_load_logs_and_answers_nothing()
    {
        Assert.Null(TutorialLoader.GetSound("Dice_3"));
        Assert.True(LoaderFixture.Logged("GameData.GetSound(Dice_3): locaBundle == null"));
    }

    [Theory]
    [InlineData("utf-16 with mark", true)]
    [InlineData("utf-16 without mark", false)]
    public void The_text_file_is_read_from_the_loaded_packages_folder_with_or_without_a_mark(string _, bool mark)
    {
        f.GoodGame("brennik_mill");
        byte[] text = Encoding.Unicode.GetBytes("<language><Default><GameName>Mühlental</GameName></Default></language>");
        // Replaces the text file GoodGame wrote, whose GameName is the package id, so the new name
        // can only come from this file. The preamble is the byte order mark, and the umlaut shows
        // that the encoding was recognised without it too.
        f.Put("brennik_mill", "loca_de.xml", mark ? Encoding.Unicode.GetPreamble().Concat(text).ToArray() : text);
        // The player's chosen game is another one; the file must come from the package being loaded.
        Game.selectedPackage = "brennik_other";

        Assert.True(f.Load("brennik_mill"));

        Assert.Equal("Mühlental", TutorialLocaManager.GetString("GameName"));
    }

    [Fact]
    public void Unloading_during_a_load_tells_the_caller_and_frees_the_next_load()
    {
        f.GoodGame("good");
        TutorialLoader.LoadTutorial("good", f.Report);
        // One frame gets the load under way without finishing it.
        f.Host.Step();

        TutorialLoader.UnloadTutorial();

        // The waiting caller hears false exactly once, so it is not left waiting for a load that
        // no longer runs.
        Assert.Equal([false], f.Reports);
        Assert.False(TutorialLoader.waiting);
        Assert.True(f.Load("good"));
    }
}
