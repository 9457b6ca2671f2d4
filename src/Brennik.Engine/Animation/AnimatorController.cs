using System.Text.Json;
using System.Text.Json.Serialization;
using Brennik.Engine.Logging;

namespace Brennik.Engine.Animation;

/// <summary>
/// A state machine over clips, as plain data: states (each plays a clip), bool and trigger parameters,
/// and transitions taken when all their conditions hold. A transition from "*" may leave any state.
/// </summary>
public sealed class AnimatorController
{
    public string Name { get; set; } = "";
    public List<AnimatorParameter> Parameters { get; set; } = new();
    public List<AnimatorStateInfo> States { get; set; } = new();

    /// <summary>The state entered at the start; the first state when empty.</summary>
    public string DefaultState { get; set; } = "";

    /// <summary>Checked in order; the first that holds is taken (at most one per frame).</summary>
    public List<AnimatorTransition> Transitions { get; set; } = new();

    public AnimatorStateInfo? FindState(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }

    static readonly JsonSerializerOptions json = AnimationJson.Options;

    public string ToJson() => JsonSerializer.Serialize(this, json);

    /// <summary>Reads a controller (its states' clips inline); logs an error and answers null for text that is not one.</summary>
    public static AnimatorController? FromJson(string text, string sourceName = "animator")
    {
        AnimatorController? c;
        try { c = JsonSerializer.Deserialize<AnimatorController>(text, json); }
        catch (JsonException ex)
        {
            Log.Error("AnimatorController: cannot read " + sourceName + ": " + ex.Message);
            return null;
        }
        if (c == null) { Log.Error("AnimatorController: " + sourceName + " is empty"); return null; }
        c.Parameters = (c.Parameters ?? new()).Where(p => p != null && !string.IsNullOrEmpty(p.Name)).ToList();
        c.States = (c.States ?? new()).Where(s => s != null).ToList();
        c.Transitions = (c.Transitions ?? new()).Where(t => t != null).ToList();
        foreach (var t in c.Transitions)
        {
            t.From ??= "*";
            t.To ??= "";
            t.Conditions = (t.Conditions ?? new()).Where(x => x != null).ToList();
            foreach (var x in t.Conditions) x.Parameter ??= "";
        }
        c.Name ??= "";
        c.DefaultState ??= "";
        foreach (var s in c.States)
        {
            s.Name ??= "";
            // A speed too large for a float reads as infinity, which would throw the state's time to NaN.
            if (!float.IsFinite(s.Speed))
            {
                Log.Warning("AnimatorController: " + sourceName + ": state '" + s.Name + "' has a speed out of range; 1 used");
                s.Speed = 1;
            }
            if (s.Clip != null) AnimationClip.Normalize(s.Clip, sourceName + "/" + s.Name);
        }
        return c;
    }
}
