/*
 * Checks that scenes are registered with a builder function, loaded by index or name, and swapped
 * only when the running frame ends. Load answers at once whether the scene is known, while the old
 * objects stay until the next Host.Step has finished. Objects marked SurvivesSceneChange pass
 * through the swap, and the rest are destroyed with their hooks.
 */
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Tests.Support;

namespace Brennik.Engine.Tests.Scene;

public class SceneManagerTests
{
    [Fact]
    public void Loading_replaces_the_scene_at_the_end_of_the_frame_and_keeps_objects_marked_to_survive()
    {
        using var e = new TestEngine();
        var journal = new List<string>();
        var scenes = e.Runtime.Scenes;
        // Register returns the index in order of registration, so start is 0 and main is 1; Load
        // accepts that number or the name.
        int start = scenes.Register("start", root => root.Children.Add(new SceneObject("startThing") { Components = { new HookRecorder { Journal = journal, Label = "startThing", RecordSteps = false } } }));
        int main = scenes.Register("main", root => root.Children.Add(new SceneObject("board")));
        var loaded = new List<string>();
        scenes.SceneLoaded += loaded.Add;
        e.Runtime.Add(new SceneObject("_global") { SurvivesSceneChange = true });

        Assert.True(scenes.Load(start));
        Assert.Null(e.Runtime.Find("/startThing")); // not before the frame ends
        e.Host.Step();
        Assert.NotNull(e.Runtime.Find("/startThing"));
        // This load takes effect at the end of frame 2, which gives the "2:startThing.OnDestroy"
        // entry.
        Assert.True(scenes.Load("main"));
        e.Host.Step();

        Assert.Equal((0, 1), (start, main));
        Assert.Equal(new[] { "start", "main" }, loaded);
        Assert.Equal("main", scenes.ActiveSceneName);
        Assert.Equal(new[] { "_global", "board" }, e.Runtime.SceneRoot.Children.Select(c => c.Name));
        Assert.Contains("2:startThing.OnDestroy", journal);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_nothing_changes()
    {
        using var e = new TestEngine();
        e.Runtime.Scenes.Register("start", root => root.Children.Add(new SceneObject("x")));
        e.Runtime.Add(new SceneObject("keep"));
        Assert.False(e.Runtime.Scenes.Load("restart"));
        // One scene is registered, so 0 is the only valid index and 5 is refused like the unknown
        // name.
        Assert.False(e.Runtime.Scenes.Load(5));
        e.Host.Step();
        Assert.NotNull(e.Runtime.Find("/keep"));
        Assert.Contains(Log.Snapshot(), l => l.Message == "SceneManager.Load: no scene named 'restart'");
    }
}
