using Brennik.Engine.Scene;
using Anim = Brennik.Engine.Animation.Animation;

namespace Brennik.App.Tutorials;

/// <summary>Plays its animations one at a time in a loop: each one's object is active only while it plays.</summary>
public sealed class AnimationActivator : Component
{
    public Anim?[] anims = [];

    /// <summary>Index of the animation playing now; the content sets where it starts.</summary>
    public int id;

    protected override void Start()
    {
        if (anims.Length == 0) return;
        id = Math.Clamp(id, 0, anims.Length - 1);
        // An empty entry in the content's list is passed over, so it does not end the loop.
        if (anims[id] == null) Advance();
        if (anims[id] is { } a) Activate(a);
    }

    protected override void LateUpdate()
    {
        if (anims.Length == 0) return;
        var current = anims[id];
        if (current != null && current.IsPlaying) return;
        current?.Object?.SetActive(false);
        Advance();
        if (anims[id] is { } next) Activate(next);
    }

    /// <summary>Moves <see cref="id"/> to the next entry that holds an animation (wrapping; stays put when none does).</summary>
    void Advance()
    {
        for (int step = 0; step < anims.Length; step++)
        {
            id = (id + 1) % anims.Length;
            if (anims[id] != null) return;
        }
    }

    static void Activate(Anim a)
    {
        a.Object?.SetActive(true);
        a.Play();
    }
}
