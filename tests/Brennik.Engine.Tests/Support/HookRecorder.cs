using Brennik.Engine.Scene;

namespace Brennik.Engine.Tests.Support;

/// <summary>
/// Records every hook as "frame:name.Hook" into a shared list; optional actions run inside hooks,
/// so a scenario can create, activate, deactivate or destroy things in the middle of a frame.
/// </summary>
public sealed class HookRecorder : Component
{
    [Transient] public List<string>? Journal;
    [Transient] public Action<HookRecorder>? OnAwake, OnStart, OnUpdate, OnLateUpdate;
    public string Label = "";
    public bool RecordSteps = true;

    string Who => Label.Length > 0 ? Label : Name;
    long Frame => Object.Runtime?.Clock.FrameCount ?? -1;
    void Note(string hook) => Journal?.Add(Frame + ":" + Who + "." + hook);

    protected override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected internal override void Update() { if (RecordSteps) Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() { if (RecordSteps) Note("LateUpdate"); OnLateUpdate?.Invoke(this); }
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Note("Pause(" + paused + ")");
}
