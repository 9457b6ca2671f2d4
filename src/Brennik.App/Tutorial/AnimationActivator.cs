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
        if (Current() is { } a) Activate(a);
    }

    protected override void LateUpdate()
    {
        if (Current() is not { } a || a.IsPlaying) return;
        a.Object?.SetActive(false);
        id = (id + 1) % anims.Length;
        if (Current() is { } next) Activate(next);
    }

    Anim? Current() => anims.Length == 0 ? null : anims[Math.Clamp(id, 0, anims.Length - 1)];

    static void Activate(Anim a)
    {
        a.Object?.SetActive(true);
        a.Play();
    }
}
