using Brennik.App.Loca;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tutorials;

/// <summary>
/// Shows the app's language picture <see cref="id"/> on the image widget of a game's content once, when
/// it is created; the widget takes the picture's pixel size unless <see cref="keepSize"/>.
/// </summary>
public sealed class TutorialLocaSprite : Component
{
    public string id = "";
    public bool keepSize;

    protected override void Awake()
    {
        var image = Object?.GetComponent<ImageView>();
        if (image == null)
        {
            Log.Warning("LocaSprite " + id + " no Image-Component found!");
            return;
        }
        var sprite = LocaSpriteManager.GetSprite(id);
        if (sprite == null)
        {
            Log.Warning("LocaSprite " + id + " no Loca-Sprite found!");
            return;
        }
        image.Sprite = sprite;
        if (!keepSize && Object!.Rect is { } rect) rect.SizeDelta = new System.Numerics.Vector2(sprite.Width, sprite.Height);
        Enabled = false;
    }
}
