using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Loca;

/// <summary>
/// Puts the current language's picture <see cref="id"/> into the object's image widget when created,
/// sized to the picture unless <see cref="keepSize"/>. It does not follow later language changes.
/// </summary>
public sealed class LocaSprite : Component
{
    public string id = "";
    public bool keepSize;

    protected override void Awake()
    {
        var image = Object.GetComponent<ImageView>();
        if (image == null)
        {
            Log.Error("LocaSprite " + id + " no Image-Component found!");
            return;
        }
        var sprite = LocaSpriteManager.GetSprite(id);
        if (sprite == null)
        {
            Log.Warning("LocaSprite " + id + " no Loca-Sprite found!");
            return;
        }
        image.Sprite = sprite;
        if (!keepSize) image.SetNativeSize();
        Enabled = false;
    }
}
