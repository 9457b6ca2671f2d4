using System.Numerics;
using Brennik.Engine.Content;
using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Ui;

namespace Brennik.App.Tools.Timers;

/// <summary>The game's background picture behind a timer: as high as its parent, as wide as its aspect ratio makes it.</summary>
public static class TimerBackground
{
    /// <summary>Shows <paramref name="picture"/> (when given) in <paramref name="background"/>, then sizes it.</summary>
    public static void Show(ImageView? background, PictureAsset? picture)
    {
        if (background == null) return;
        if (picture != null)
        {
            var texture = Texture.FromEncoded(picture.Data, picture.Format, picture.Name);
            if (texture != null) background.Sprite = new Sprite(texture) { Name = picture.Name };
        }
        Fit(background);
    }

    /// <summary>Sets the widget's height to its parent's and its width by the picture's aspect ratio.</summary>
    public static void Fit(ImageView background)
    {
        var sprite = background.Sprite;
        var rect = background.Rect;
        var parent = background.Object.Parent?.Rect;
        if (sprite == null || rect == null || parent == null || sprite.Height <= 0) return;
        float height = parent.Computed.Height;
        if (height <= 0) return;
        // Anchored at the parent's centre, so the size is the rectangle's size.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(height * sprite.Width / sprite.Height, height);
    }
}
