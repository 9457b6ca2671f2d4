using System.Numerics;
using Brennik.Engine.Content;
using Brennik.Engine.Scene;

namespace Brennik.App.Tutorials;

/// <summary>
/// A tappable piece of a game's scene (on the tap layer) that hops once when tapped: the scene's
/// receiver of "OnUserClick". Pieces that step animations move should not carry it.
/// </summary>
public sealed class TapHop : Component
{
    public float height = 0.35f;
    public float duration = 0.45f;

    float time = -1;
    Vector3 rest;

    [Bindable]
    public void OnUserClick()
    {
        if (Object == null) return;
        if (time < 0) rest = Object.LocalPosition;
        time = 0;
    }

    protected override void Update()
    {
        if (time < 0 || Object == null || Runtime == null) return;
        time += Runtime.Clock.DeltaTime;
        float k = duration > 0 ? time / duration : 1;
        if (k >= 1)
        {
            Object.LocalPosition = rest;
            time = -1;
            return;
        }
        Object.LocalPosition = rest + new Vector3(0, height * 4 * k * (1 - k), 0);
    }
}
