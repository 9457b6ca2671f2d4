using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tutorials;

/// <summary>How far a scroll view's content has been read, as the fill of a bar (1 when it all fits).</summary>
public sealed class ContentProgressBar : Component
{
    public SceneObject? rectViewport;
    public SceneObject? rectContent;
    public ImageView? progressBar;

    protected override void Update()
    {
        if (rectViewport?.Rect == null || rectContent?.Rect == null || progressBar == null) return;
        progressBar.FillAmount = Fill(rectContent.Rect, rectViewport.Rect);
    }

    /// <summary>
    /// The fill for a content rectangle inside its viewport: how far the content has been scrolled from
    /// its top position (anchored position 0 for content hung from the top) over the distance it can
    /// scroll; 1 when it all fits.
    /// </summary>
    public static float Fill(RectLayout content, RectLayout viewport)
    {
        float hc = content.Computed.Height, hv = viewport.Computed.Height;
        if (hc < hv) return 1f;
        float range = Math.Abs(hc - hv);
        if (range <= 0) return 1f;
        return Math.Clamp(content.AnchoredPosition.Y / range, 0f, 1f);
    }
}
