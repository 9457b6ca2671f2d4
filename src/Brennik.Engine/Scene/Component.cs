using System.Collections;
using Brennik.Engine.Hosting;
using Brennik.Engine.Routines;

namespace Brennik.Engine.Scene;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Hooks run in this order:
/// <see cref="Awake"/> (once, on the first activation of its object in a scene, even while the component
/// itself is disabled), <see cref="OnEnable"/> (on each activation while enabled, and on enabling),
/// <see cref="Start"/> (once, before the first <see cref="Update"/>: at the beginning of the first frame
/// after creation in which it is active and enabled, so a component created in frame N starts in N+1
/// at the earliest; one deactivated before that starts when it is next active),
/// <see cref="Update"/> and <see cref="LateUpdate"/> each frame while active and enabled,
/// <see cref="OnDisable"/> (on deactivation, detaching from the scene, disabling, and before destroying),
/// and <see cref="OnDestroy"/> at the end of the frame in which it was destroyed (only if it was awake).
/// Activation hooks run at once, inside <see cref="SceneObject.SetActive"/> or the attach. A hook that
/// throws is logged; the other components go on. <see cref="OnApplicationPause"/> reaches active,
/// enabled components when the app goes to the background and comes back.
/// Components need a public parameterless constructor: copies are made from fresh instances.
/// </summary>
public abstract class Component
{
    bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal long createdFrame;
    internal bool destroyRequested;
    // The runtime this component was registered with; kept when its object is detached.
    internal Runtime? home;

    /// <summary>The object this component belongs to.</summary>
    [Transient] public SceneObject Object { get; internal set; } = null!;

    /// <summary>Whether the per-frame steps run; toggling runs the enabled/disabled hooks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Object == null || !Object.activeInHierarchy || !awoken || IsDestroyed) return;
            if (value) SafeCall(OnEnable, nameof(OnEnable)); else SafeCall(OnDisable, nameof(OnDisable));
            Object.runtime?.Invalidate();
        }
    }

    /// <summary>True once destroyed (the destroy itself happens at the end of the frame).</summary>
    [Transient] public bool IsDestroyed { get; internal set; }

    /// <summary>Enabled, its object active in the hierarchy, not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Object != null && Object.activeInHierarchy;

    /// <summary>The runtime of the scene that holds this component; null while detached.</summary>
    protected Runtime? Runtime => Object?.runtime;

    /// <summary>The object's name, for log lines.</summary>
    public string Name => Object?.Name ?? GetType().Name;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Going to the background (<paramref name="paused"/> true) and coming back.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Called on the copy after a template copy has filled its fields.</summary>
    protected internal virtual void OnCopied(Component original) { }

    // ---------------------------------------------------------------- routines

    /// <summary>
    /// Starts a step routine owned by this component; it runs at once up to its first yield.
    /// See <see cref="Routine"/> for what a routine may yield.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var rt = Object?.runtime;
        if (rt == null || !Object!.activeInHierarchy || IsDestroyed)
        {
            Logging.Log.Warning("StartRoutine: '" + Name + "' is not active; the routine does not run.");
            return Routine.Finished;
        }
        return rt.Routines.Start(routine, this);
    }

    /// <summary>Stops one routine of this component; a stopped or finished routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => Object?.runtime?.Routines.StopAllOf(this);

    // ---------------------------------------------------------------- destroy

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || destroyRequested) return;
        var rt = Object?.runtime;
        if (rt == null) { IsDestroyed = true; Object?.RemoveComponentNow(this); return; }
        destroyRequested = true;
        rt.QueueDestroy(this);
    }

    // ---------------------------------------------------------------- engine side

    internal void OnObjectActivated()
    {
        if (IsDestroyed) return;
        var rt = Object.runtime!;
        if (!awoken)
        {
            awoken = true;
            createdFrame = rt.Clock.FrameCount;
            home = rt;
            rt.Register(this);
            SafeCall(Awake, nameof(Awake));
            if (!Object.activeInHierarchy) return;
        }
        else if (home != rt)
        {
            // Back in a scene after being detached (or moved to another runtime): it steps there from now on.
            home = rt;
            rt.Register(this);
        }
        if (enabled) SafeCall(OnEnable, nameof(OnEnable));
    }

    internal void OnObjectDeactivated()
    {
        // The object may already be detached (runtime null), so stop through the runtime it ran in.
        home?.Routines.StopAllOf(this);
        if (awoken && enabled && !IsDestroyed) SafeCall(OnDisable, nameof(OnDisable));
    }

    internal void RunStart()
    {
        started = true;
        SafeCall(Start, nameof(Start));
    }

    internal void RunDestroy(bool wasActive)
    {
        if (awoken && wasActive && enabled) SafeCall(OnDisable, nameof(OnDisable));
        IsDestroyed = true;
        home?.Routines.StopAllOf(this);
        if (awoken) SafeCall(OnDestroy, nameof(OnDestroy));
    }

    internal void SafeCall(Action hook, string hookName)
    {
        try { hook(); }
        catch (Exception ex)
        {
            Logging.Log.Error(GetType().Name + "." + hookName + " on '" + Name + "' failed: " + ex);
        }
    }
}
