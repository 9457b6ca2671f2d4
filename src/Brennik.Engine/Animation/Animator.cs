/*
 * Keeps one AnimationState playing from a controller's data and swaps it when a transition holds.
 * The default state is entered on enable, or on the first update that finds a controller with
 * states. Each Update then sets the speed, advances the clip, which writes the pose and fires its
 * events, and last looks for a transition, so a parameter set by an animation event can already
 * count in the same frame.
 */
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: one state at a time plays its clip; each frame
/// the clip advances, then the first transition whose conditions hold is taken. A trigger stays set
/// until a transition consumes it (or <see cref="ResetTrigger"/>); bools hold their value.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Holds values that were set; a bool not in here reads as its parameter's DefaultBool, or
    /// false for an unknown name.
    /// </summary>
    readonly Dictionary<string, bool> bools = new();
    readonly HashSet<string> triggers = new();
    AnimationState? current;
    AnimatorStateInfo? currentInfo;
    /// <summary>
    /// Stays true once a state was entered, so enabling the component again resumes the current
    /// state instead of restarting at the default.
    /// </summary>
    bool enteredOnce;

    public AnimatorController? Controller { get; set; }

    /// <summary>Multiplies every state's speed (0 pauses the machine, which still counts as playing).</summary>
    public float Speed { get; set; } = 1f;

    public string? CurrentStateName => currentInfo?.Name;
    public AnimationState? CurrentState => current;
    public bool IsInState(string name) => currentInfo?.Name == name;

    public void SetBool(string name, bool value)
    {
        if (Check(name, AnimatorParameterType.Bool)) bools[name] = value;
    }

    public bool GetBool(string name) =>
        bools.TryGetValue(name, out bool v) ? v : FindParameter(name)?.DefaultBool ?? false;

    public void SetTrigger(string name)
    {
        if (Check(name, AnimatorParameterType.Trigger)) triggers.Add(name);
    }

    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>
    /// Without a controller no parameter is found, so values set before one is assigned are dropped
    /// with a warning.
    /// </summary>
    bool Check(string name, AnimatorParameterType type)
    {
        var p = FindParameter(name);
        if (p != null && p.Type == type) return true;
        Log.Warning("Animator on '" + Name + "': no " + type.ToString().ToLowerInvariant() + " parameter '" + name + "'");
        return false;
    }

    protected override void OnEnable()
    {
        if (!enteredOnce) EnterDefault();
    }

    void EnterDefault()
    {
        var c = Controller;
        if (c == null || c.States.Count == 0) return;
        enteredOnce = true;
        Enter(c.FindState(c.DefaultState) ?? c.States[0]);
    }

    /// <summary>
    /// Sampling at once shows the new state's first pose before the next Advance. A state without a
    /// clip leaves the pose as it is.
    /// </summary>
    void Enter(AnimatorStateInfo info)
    {
        current?.Stop();
        currentInfo = info;
        current = info.Clip != null ? new AnimationState(info.Clip) : null;
        if (current == null) return;
        current.Play();
        current.Sample(Object);
    }

    protected internal override void Update()
    {
        if (!enteredOnce) EnterDefault();
        if (current != null)
        {
            current.Speed = (currentInfo?.Speed ?? 1f) * Speed;
            current.Advance(Object.Runtime!.Clock.DeltaTime, Object);
            Object.Runtime?.Invalidate();
        }
        TakeTransition();
    }

    void TakeTransition()
    {
        var c = Controller;
        if (c == null || currentInfo == null) return;
        var list = c.Transitions;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.From != "*" && t.From != currentInfo.Name) continue;
            // An unconditional "*" transition into the current state would re-enter it each frame
            // and hold its clip at the start.
            if (t.From == "*" && t.To == currentInfo.Name && t.Conditions.Count == 0) continue;
            // NormalizedTime falls back when a loop wraps, so CompletedPasses remembers that one
            // pass is done. A state without a clip has nothing to wait for.
            if (t.HasExitTime && current != null && current.IsPlaying && current.CompletedPasses == 0 && current.NormalizedTime < 1f) continue;
            if (!ConditionsHold(t)) continue;
            foreach (var cond in t.Conditions)
                if (FindParameter(cond.Parameter)?.Type == AnimatorParameterType.Trigger && cond.Mode == AnimatorConditionMode.If) triggers.Remove(cond.Parameter);
            var next = c.FindState(t.To);
            if (next == null) { Log.Warning("Animator on '" + Name + "': no state '" + t.To + "'"); return; }
            Enter(next);
            return;
        }
    }

    AnimatorParameter? FindParameter(string name)
    {
        var ps = Controller?.Parameters;
        if (ps == null) return null;
        for (int i = 0; i < ps.Count; i++) if (ps[i].Name == name) return ps[i];
        return null;
    }

    /// <summary>
    /// No conditions means true. An unknown parameter fails the transition, even under IfNot.
    /// </summary>
    bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var cond in t.Conditions)
        {
            var p = FindParameter(cond.Parameter);
            if (p == null) return false;
            bool value = p.Type == AnimatorParameterType.Trigger ? triggers.Contains(p.Name) : GetBool(p.Name);
            if (cond.Mode == AnimatorConditionMode.If ? !value : value) return false;
        }
        return true;
    }
}
