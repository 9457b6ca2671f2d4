/*
 * Rewrites the object's anchors or offsets from the parent's size to hold the ratio: two modes
 * derive one side from the other and keep the anchors, the two parent modes replace both.
 */
using System.Numerics;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Ui;

/// <summary>Keeps its object's width / height at <see cref="AspectRatio"/>.</summary>
public sealed class RatioFitter : Component, ILayoutSelfController
{
    public RatioMode Mode { get; set; } = RatioMode.FitInParent;

    /// <summary>Width divided by height.</summary>
    public float AspectRatio { get; set; } = 1;

    public void SetLayout(Vector2 parentSize)
    {
        var r = Object.Rect;
        if (r == null || AspectRatio <= 0) return;
        switch (Mode)
        {
            case RatioMode.WidthControlsHeight:
            {
                // Taken from anchors and offsets because Computed still holds the previous
                // layout's size here.
                float w = (r.AnchorMax.X - r.AnchorMin.X) * parentSize.X + r.SizeDelta.X;
                r.SetSizeWithCurrentAnchors(1, w / AspectRatio, parentSize);
                break;
            }
            case RatioMode.HeightControlsWidth:
            {
                float h = (r.AnchorMax.Y - r.AnchorMin.Y) * parentSize.Y + r.SizeDelta.Y;
                r.SetSizeWithCurrentAnchors(0, h * AspectRatio, parentSize);
                break;
            }
            case RatioMode.FitInParent:
            case RatioMode.EnvelopeParent:
            {
                if (parentSize.X <= 0 || parentSize.Y <= 0) return;
                var size = new Vector2(parentSize.X, parentSize.X / AspectRatio);
                bool tooTall = size.Y > parentSize.Y;
                // For a 200 x 100 parent and ratio 1, the first try is 200 x 200: FitInParent
                // switches to 100 x 100, EnvelopeParent keeps it.
                if (Mode == RatioMode.FitInParent ? tooTall : !tooTall) size = new Vector2(parentSize.Y * AspectRatio, parentSize.Y);
                r.AnchorMin = Vector2.Zero;
                r.AnchorMax = Vector2.One;
                // Half the difference on each side centres the rectangle; a negative half lets
                // EnvelopeParent overhang the parent.
                r.OffsetMin = (parentSize - size) / 2;
                r.OffsetMax = -r.OffsetMin;
                break;
            }
        }
    }
}
