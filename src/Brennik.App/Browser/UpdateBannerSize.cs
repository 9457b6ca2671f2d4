using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Browser;

/// <summary>Keeps the banner row as tall as its picture at the row's width, so the picture fills it without bands.</summary>
public sealed class UpdateBannerSize : Component
{
    public ImageView? bannerImage;
    public LayoutElement? layout;
    public bool bannerAvailable;

    protected override void Update()
    {
        var sprite = bannerImage?.Sprite;
        var rect = Object.Rect;
        if (layout == null || rect == null) return;
        bannerAvailable = sprite != null && sprite.Width > 10;
        float width = rect.Computed.Width;
        float height = bannerAvailable && width > 0 ? width * sprite!.Height / sprite.Width : 0;
        if (MathF.Abs(layout.PreferredHeight - height) < 0.5f) return;
        Engine.Logging.Log.Info("MakeBanner");
        layout.PreferredHeight = height;
        Runtime?.Invalidate();
    }
}
