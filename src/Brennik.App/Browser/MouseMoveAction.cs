using System.Numerics;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Browser;

/// <summary>
/// Moves a scrolled area by the finger: up and down moves <see cref="scrollGroup"/>, sideways (when
/// allowed) moves <see cref="buttonGroup"/>; the larger movement wins and equal ones move nothing.
/// The scrolled area never goes above its start.
/// </summary>
public sealed class MouseMoveAction : Component, IDragHandler
{
    public SceneObject? scrollGroup;
    public SceneObject? buttonGroup;
    public bool moveX;

    public void OnDrag(PointerEventData e) => Move(e.Delta.X, -e.Delta.Y);

    /// <summary>Moves by (dx, dy) in canvas units, dy upwards.</summary>
    public void Move(float dx, float dy)
    {
        float x = moveX ? dx : 0;
        if (MathF.Abs(dy) > MathF.Abs(x))
        {
            if (scrollGroup?.Rect is { } r)
            {
                var p = r.AnchoredPosition + new Vector2(0, dy);
                r.AnchoredPosition = new Vector2(p.X, Math.Max(0, p.Y));
            }
        }
        else if (MathF.Abs(dy) < MathF.Abs(x) && buttonGroup?.Rect is { } b) b.AnchoredPosition += new Vector2(dx, 0);
    }
}
