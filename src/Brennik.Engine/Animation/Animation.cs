using Brennik.Engine.Scene;

namespace Brennik.Engine.Animation;

/// <summary>
/// Plays clips on its object and the objects below it. <see cref="Clip"/> is the default clip;
/// <see cref="Clips"/> are the others that can be played by name. Each clip has a state
/// (<see cref="this[string]"/>) with its own time and speed. Playing one clip stops the others.
/// A clip at speed 0 still counts as playing; at its natural end a clip holds its last frame;
/// <see cref="Stop()"/> keeps the pose where it is.
/// </summary>
public sealed class Animation : Component
{
    readonly List<AnimationState> states = new();
    bool statesBuilt;

    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>The clips that can be played by name (the default clip need not be listed).</summary>
    public List<AnimationClip> Clips { get; set; } = new();

    /// <summary>Plays the default clip when the object becomes active.</summary>
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Every clip's state, the default clip's first.</summary>
    public IReadOnlyList<AnimationState> States { get { BuildStates(); return states; } }

    /// <summary>The state of the clip named <paramref name="name"/>, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            BuildStates();
            foreach (var s in states) if (s.Name == name) return s;
            return null;
        }
    }

    /// <summary>The default clip's state, or null without a default clip.</summary>
    public AnimationState? DefaultState { get { BuildStates(); return Clip != null && states.Count > 0 ? states[0] : null; } }

    /// <summary>Whether any clip plays (a clip at speed 0 counts).</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var s in states) if (s.IsPlaying) return true;
            return false;
        }
    }

    public bool IsPlayingClip(string name) => this[name]?.IsPlaying ?? false;

    /// <summary>Plays the default clip; false without one.</summary>
    public bool Play() => DefaultState is { } s && Play(s);

    /// <summary>Plays the clip named <paramref name="name"/>; false when there is none.</summary>
    public bool Play(string name) => this[name] is { } s && Play(s);

    bool Play(AnimationState state)
    {
        foreach (var s in states) if (s != state && s.IsPlaying) s.Stop();
        state.Play();
        if (Object != null) state.Sample(Object);
        Runtime?.Invalidate();
        return true;
    }

    /// <summary>Stops every clip; the objects keep their pose.</summary>
    public void Stop()
    {
        foreach (var s in states) s.Stop();
    }

    public void Stop(string name) => this[name]?.Stop();

    /// <summary>Writes the pose of every playing clip at its current time now.</summary>
    public void Sample()
    {
        foreach (var s in states) if (s.IsPlaying) s.Sample(Object);
    }

    /// <summary>Adds a clip that can be played by name.</summary>
    public void AddClip(AnimationClip clip)
    {
        Clips.Add(clip);
        if (statesBuilt && this[clip.Name] == null) states.Add(new AnimationState(clip));
    }

    void BuildStates()
    {
        if (statesBuilt) return;
        statesBuilt = true;
        if (Clip != null) states.Add(new AnimationState(Clip));
        foreach (var c in Clips)
            if (c != null && c != Clip && !states.Exists(s => s.Name == c.Name)) states.Add(new AnimationState(c));
    }

    protected override void OnEnable()
    {
        if (PlayAutomatically && !IsPlaying) Play();
    }

    protected internal override void Update()
    {
        double dt = Object.Runtime!.Clock.DeltaTime;
        bool any = false;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.IsPlaying) continue;
            s.Advance(dt, Object);
            any = true;
        }
        if (any) Object.Runtime?.Invalidate();
    }
}
