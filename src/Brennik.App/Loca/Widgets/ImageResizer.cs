/*
 * Sizes an image to its parent once, in Start, so a later change of the parent's width or of the
 * sprite is not followed.
 */
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Loca;

/// <summary>Gives its image the parent's width and the height that keeps the picture's aspect ratio.</summary>
public sealed class ImageResizer : Component
{
    protected override void Start()
    {
        var image = Object.GetComponent<ImageView>();
        if (image?.Sprite == null || image.Sprite.Width <= 0)
        {
            Log.Warning("ImageResizer - no image found in " + Object.Name);
            return;
        }
        var rect = Object.Rect;
        var parent = Object.Parent?.Rect;
        if (rect == null || parent == null) return;
        float w = parent.Size.X;
        rect.SetSizeWithCurrentAnchors(0, w, parent.Size);
        // Float division comes first, so no fraction is lost: a 200 x 100 picture below a 500 wide
        // parent becomes 500 / 200 * 100 = 250 high.
        rect.SetSizeWithCurrentAnchors(1, w / image.Sprite.Width * image.Sprite.Height, parent.Size);
        Runtime?.Invalidate();
    }
}
