using System.Numerics;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Ui;

/// <summary>
/// Sets its object's size to what its content asks for (a text's measured size, a layout group's
/// children), per axis; the anchors and pivot stay, so a list grows downwards from a top pivot.
/// </summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    public void SetLayout(Vector2 parentSize)
    {
        var r = Object.Rect;
        if (r == null) return;
        for (int axis = 0; axis < 2; axis++)
        {
            var mode = axis == 0 ? HorizontalFit : VerticalFit;
            if (mode == FitMode.Unconstrained) continue;
            float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(Object, axis) : LayoutUtility.GetPreferredSize(Object, axis);
            r.SetSizeWithCurrentAnchors(axis, size, parentSize);
        }
    }
}
