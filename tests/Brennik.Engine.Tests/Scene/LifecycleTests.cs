/*
 * Checks when the engine calls a component's hooks as objects are created, switched, detached,
 * destroyed or fail. A test builds a TestEngine, adds objects carrying HookRecorder components,
 * moves time on with Host.Step and compares the shared journal with the expected entries. An entry
 * reads frame:label.Hook, so "2:a.Update" is the Update of recorder "a" in frame 2, and frame 0
 * means before the first step. Calls made between two steps carry the number of the frame that has
 * just ended, which is why the order of Step and the other calls matters.
 */
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Tests.Support;

namespace Brennik.Engine.Tests.Scene;

public class LifecycleTests
{
    /// <summary>
    /// xUnit creates a new LifecycleTests for each test, so the list starts empty. The recorders of
    /// one test share it, which makes the order between different objects visible.
    /// </summary>
    readonly List<string> journal = new();

    /// <summary>
    /// With steps set to false the Update and LateUpdate entries stay out of the journal, but the
    /// OnUpdate and OnLateUpdate callbacks still run. Tests use this to keep a driver component
    /// from filling the expected list.
    /// </summary>
    HookRecorder Recorder(string label, bool steps = true) => new() { Journal = journal, Label = label, RecordSteps = steps };

    [Fact]
    public void A_component_runs_its_hooks_in_order_over_its_whole_life()
    {
        using var e = new TestEngine();
        var rec = Recorder("a");
        var obj = e.Runtime.Add(new SceneObject("a") { Components = { rec } });
        e.Host.Step();
        e.Host.Step();
        // Both switches fall between steps 2 and 3, so their hooks run inside the calls and are
        // stamped 2. Coming back on does not bring a second Start.
        obj.SetActive(false);
        obj.SetActive(true);
        obj.Destroy();
        Assert.False(obj.IsDestroyed); // deferred to the end of the frame
        e.Host.Step();

        Assert.Equal(new[]
        {
            "0:a.Awake", "0:a.OnEnable",
            "1:a.Start", "1:a.Update", "1:a.LateUpdate",
            "2:a.Update", "2:a.LateUpdate",
            "2:a.OnDisable", "2:a.OnEnable",
            "3:a.Update", "3:a.LateUpdate", "3:a.OnDisable", "3:a.OnDestroy",
        }, journal);
        Assert.True(obj.IsDestroyed);
        Assert.Null(e.Runtime.Find("/a"));
    }

    [Fact]
    public void An_object_created_during_a_frame_starts_in_the_next_frame_before_its_first_step()
    {
        using var e = new TestEngine();
        var spawner = Recorder("spawner", steps: false);
        // The callback runs in every frame, so the frame check limits it to a single child.
        // Without it frame 3 would add another one, and its Awake would break the expected list.
        spawner.OnUpdate = self =>
        {
            if (e.Frame != 2) return;
            self.Object.Children.Add(new SceneObject("child") { Components = { Recorder("child") } });
        };
        e.Runtime.Add(new SceneObject("spawner") { Components = { spawner } });
        e.Host.Step(3);

        Assert.Equal(new[]
        {
            "0:spawner.Awake", "0:spawner.OnEnable", "1:spawner.Start",
            "2:child.Awake", "2:child.OnEnable",      // created in frame 2: no step in frame 2
            "3:child.Start", "3:child.Update", "3:child.LateUpdate",
        }, journal);
    }

    [Fact]
    public void Activated_during_a_frame_it_wakes_at_once_and_starts_next_frame_deactivated_first_it_starts_when_next_active()
    {
        using var e = new TestEngine();
        var sleeper = new SceneObject("sleeper") { Components = { Recorder("sleeper", steps: false) } };
        // Switched off before it joins the scene, so adding it runs no hook: its Awake first
        // appears in frame 2.
        sleeper.SetActive(false);
        e.Runtime.Add(sleeper);
        var driver = Recorder("driver", steps: false);
        driver.OnUpdate = _ =>
        {
            // On and off within one Update gives Awake, OnEnable and OnDisable in frame 2. The
            // pending Start must be dropped with the deactivation, so nothing shows up in frame 3.
            if (e.Frame == 2) sleeper.SetActive(true);
            if (e.Frame == 2) sleeper.SetActive(false); // deactivated again before it could start
        };
        // The second activation in frame 4 brings OnEnable without another Awake, and the Start
        // that is still owed follows in frame 5. The sixth step would reveal a Start that ran
        // twice.
        driver.OnLateUpdate = _ => { if (e.Frame == 4) sleeper.SetActive(true); };
        e.Runtime.Add(new SceneObject("driver") { Components = { driver } });
        e.Host.Step(6);

        Assert.Equal(new[]
        {
            "0:driver.Awake", "0:driver.OnEnable", "1:driver.Start",
            "2:sleeper.Awake", "2:sleeper.OnEnable", "2:sleeper.OnDisable",
            "4:sleeper.OnEnable",
            "5:sleeper.Start",
        }, journal);
    }

    [Fact]
    public void Deactivating_a_parent_reaches_the_children_and_a_child_switched_off_itself_stays_off()
    {
        using var e = new TestEngine();
        var off = new SceneObject("off") { Components = { Recorder("off") } };
        // This recorder has never been active, so a wrong activation through the parent would show
        // up as an "off" entry in the journal.
        off.SetActive(false);
        var parent = e.Runtime.Add(new SceneObject("parent")
        {
            Components = { Recorder("parent", steps: false) },
            Children = { new SceneObject("on") { Components = { Recorder("on", steps: false) } }, off },
        });
        // Drops the creation entries so that only the two switches below are compared. In both
        // directions the parent's hook comes before the child's.
        journal.Clear();

        parent.SetActive(false);
        Assert.False(parent.Find("on")!.ActiveInHierarchy);
        parent.SetActive(true);

        Assert.Equal(new[] { "0:parent.OnDisable", "0:on.OnDisable", "0:parent.OnEnable", "0:on.OnEnable" }, journal);
        Assert.True(off.ActiveSelf == false && !off.ActiveInHierarchy);
        Assert.True(parent.Find("on")!.ActiveInHierarchy);
    }

    [Fact]
    public void Detaching_disables_while_the_runtime_is_still_reachable_and_reattaching_enables_without_a_second_creation()
    {
        using var e = new TestEngine();
        var obj = e.Runtime.Add(new SceneObject("o") { Children = { new SceneObject("kid") { Components = { Recorder("kid", steps: false) } } } });
        e.Host.Step();
        journal.Clear();

        // The stamp 1 on kid.OnDisable shows that the hook ran inside this call, not in the step
        // after it. The step made while detached moves the frame to 2, hence "2:kid.OnEnable",
        // with no new Awake or Start.
        obj.SetParent(null);
        Assert.Null(obj.Find("kid")!.Runtime);
        e.Host.Step();
        e.Runtime.Add(obj);
        e.Host.Step();

        Assert.Equal(new[] { "1:kid.OnDisable", "2:kid.OnEnable" }, journal);
    }

    [Fact]
    public void A_detached_tree_leaves_the_step_list_and_steps_again_once_back_in_the_scene()
    {
        using var e = new TestEngine();
        var obj = e.Runtime.Add(new SceneObject("o") { Components = { Recorder("o") }, Children = { new SceneObject("kid") { Components = { Recorder("kid") } } } });
        e.Host.Step();
        // Taken while both objects are in the scene. The count must fall by two for o and kid on
        // detaching and return to this value once they are back, or the tree would be stepped
        // twice or not at all.
        int before = e.Runtime.LiveCount;

        obj.SetParent(null);
        Assert.Equal(before - 2, e.Runtime.LiveCount);
        e.Host.Step();
        e.Runtime.Add(obj);
        // Cleared after the tree is added again, so the OnEnable entries are gone and only frame 3
        // is compared. It also shows the step order: Update of both objects first, then LateUpdate
        // of both.
        journal.Clear();
        e.Host.Step();

        Assert.Equal(before, e.Runtime.LiveCount);
        Assert.Equal(new[] { "3:o.Update", "3:kid.Update", "3:o.LateUpdate", "3:kid.LateUpdate" }, journal);
    }

    [Fact]
    public void A_component_added_by_a_creation_hook_is_enabled_once()
    {
        using var e = new TestEngine();
        var first = Recorder("first", steps: false);
        // The new component arrives while its object is still being created. It wakes and is
        // enabled inside this call, before first.OnEnable, and the creation pass that continues
        // afterwards must not enable it again.
        first.OnAwake = self => self.Object.AddComponent(Recorder("added", steps: false));
        e.Runtime.Add(new SceneObject("o") { Components = { first } });

        Assert.Equal(new[] { "0:first.Awake", "0:added.Awake", "0:added.OnEnable", "0:first.OnEnable" }, journal);
    }

    [Fact]
    public void Destroying_during_a_frame_is_deferred_to_its_end_and_takes_the_children()
    {
        using var e = new TestEngine();
        var victim = new SceneObject("victim")
        {
            Components = { Recorder("victim") },
            Children = { new SceneObject("kid") { Components = { Recorder("kid", steps: false) } } },
        };
        // The victim is added before the killer. The "2:victim.LateUpdate" entry is the one that
        // matters, since LateUpdate follows the Update in which Destroy was called.
        e.Runtime.Add(victim);
        var killer = Recorder("killer", steps: false);
        killer.OnUpdate = _ => { if (e.Frame == 2) victim.Destroy(); };
        e.Runtime.Add(new SceneObject("killer") { Components = { killer } });
        e.Host.Step(3);

        // Only frame 2 is compared in order, which leaves out creation and frame 1. The teardown
        // finishes the victim, OnDisable then OnDestroy, before it goes on to the kid.
        var frame2 = journal.Where(l => l.StartsWith("2:")).ToList();
        Assert.Equal(new[]
        {
            "2:victim.Update", "2:victim.LateUpdate", // still steps in the frame it was destroyed
            "2:victim.OnDisable", "2:victim.OnDestroy", "2:kid.OnDisable", "2:kid.OnDestroy",
        }, frame2);
        Assert.DoesNotContain(journal, l => l.StartsWith("3:victim"));
        Assert.Null(e.Runtime.Find("/victim/kid"));
    }

    [Fact]
    public void Destroying_one_component_leaves_its_object_and_the_other_components()
    {
        using var e = new TestEngine();
        var doomed = Recorder("doomed");
        var obj = e.Runtime.Add(new SceneObject("o") { Components = { doomed, Recorder("kept", steps: false) } });
        e.Host.Step();
        // Called after frame 1, so the component is removed at the end of frame 2. The third step
        // then proves that it gets no further Update.
        doomed.Destroy();
        e.Host.Step();
        e.Host.Step();

        Assert.Contains("2:doomed.OnDestroy", journal);
        Assert.DoesNotContain("3:doomed.Update", journal);
        // The expression gives obj only if the recorder found is still the doomed one, and null
        // otherwise, so the assertion passes once "doomed" is gone.
        Assert.Null(obj.GetComponent<HookRecorder>() is { Label: "doomed" } ? obj : null);
        Assert.Single(obj.Components);
        Assert.True(obj.ActiveInHierarchy);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_others_go_on()
    {
        using var e = new TestEngine();
        var bad = Recorder("bad", steps: false);
        // Throws in frame 1. The second step shows that the other component on the same object
        // goes on, and the log line must carry the component type, the hook, the object name and
        // the exception's message.
        bad.OnStart = _ => throw new InvalidOperationException("boom");
        e.Runtime.Add(new SceneObject("o") { Components = { bad, Recorder("good") } });
        e.Host.Step(2);

        Assert.Contains("2:good.Update", journal);
        Assert.Contains(Log.Snapshot(), l => l.Level == LogLevel.Error && l.Message.Contains("HookRecorder.Start on 'o' failed") && l.Message.Contains("boom"));
    }

    [Fact]
    public void A_disabled_component_wakes_with_its_object_but_neither_enables_nor_starts_until_enabled()
    {
        using var e = new TestEngine();
        var rec = Recorder("c");
        // Set before the object is added: Awake still runs in frame 0, but OnEnable waits for the
        // switch after frame 2 and Start for the frame after that.
        rec.Enabled = false;
        e.Runtime.Add(new SceneObject("o") { Components = { rec } });
        e.Host.Step(2);
        rec.Enabled = true;
        e.Host.Step();

        Assert.Equal(new[] { "0:c.Awake", "2:c.OnEnable", "3:c.Start", "3:c.Update", "3:c.LateUpdate" }, journal);
    }

    [Fact]
    public void Going_to_the_background_and_back_reaches_every_active_component_once_each_way()
    {
        using var e = new TestEngine();
        var sleeping = new SceneObject("sleeping") { Components = { Recorder("sleeping", steps: false) } };
        sleeping.SetActive(false);
        e.Runtime.Add(new SceneObject("top")
        {
            Components = { Recorder("top", steps: false) },
            Children = { new SceneObject("inner") { Components = { Recorder("inner", steps: false) } }, sleeping },
        });
        var events = new List<bool>();
        // The event is recorded beside the hooks to show that it too is raised only on a real
        // change: three calls, two values. The inactive object gets no hook in either direction.
        e.Runtime.BackgroundChanged += events.Add;
        e.Host.Step();
        journal.Clear();

        e.Runtime.SetBackground(true);
        e.Runtime.SetBackground(true); // already there: no second hook
        e.Runtime.SetBackground(false);

        Assert.Equal(new[] { "1:top.Pause(True)", "1:inner.Pause(True)", "1:top.Pause(False)", "1:inner.Pause(False)" }, journal);
        Assert.Equal(new[] { true, false }, events);
    }

    [Fact]
    public void Shutdown_runs_the_background_hook_once_even_when_already_in_the_background()
    {
        using var e = new TestEngine();
        e.Runtime.Add(new SceneObject("o") { Components = { Recorder("o", steps: false) } });
        e.Runtime.SetBackground(true);
        e.Runtime.Shutdown();
        // The one allowed entry comes from SetBackground(true). Shutdown sends the hook itself
        // only if the runtime is not in the background yet, so a second entry would mean a doubled
        // pause.
        Assert.Single(journal, l => l.EndsWith("Pause(True)"));
    }
}
