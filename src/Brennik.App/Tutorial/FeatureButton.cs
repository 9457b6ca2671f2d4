using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tutorials;

/// <summary>
/// One button of a game's feature menu (on the button's object, beside its <see cref="Button"/>): a
/// <see cref="FeatureType"/> value or a tool's index, an icon and a label. A press goes to
/// <see cref="owner"/>: the tutorial player for the real buttons; the dummy buttons shown before the
/// content is loaded have none and start nothing.
/// </summary>
public sealed class FeatureButton : Component, IButtonReceiver
{
    public ImageView? icon;
    public Text? label;

    /// <summary>A <see cref="FeatureType"/> value, or for a tool the index of its entry (0 and up).</summary>
    public int type;

    /// <summary>The file of a <see cref="FeatureType.video"/> button ("001_de.mp4").</summary>
    public string fileVideo = "";

    /// <summary>Not read.</summary>
    public int StartChapter, EndChapter;

    /// <summary>Gets the press; null for a placeholder button.</summary>
    public Tutorial? owner;

    /// <summary>Stores the type and shows the icon and the label.</summary>
    public void Init(int _type, Sprite? _icon, string _label)
    {
        type = _type;
        if (icon != null) icon.Sprite = _icon;
        if (label != null) label.Value = _label;
    }

    /// <summary>The button id a press carries: the type's name for the fixed kinds, "special" for a tool.</summary>
    public static string IdOf(int type) => type >= (int)FeatureType.special ? "special" : ((FeatureType)type).ToString();

    void IButtonReceiver.OnClick(string id)
    {
        if (owner != null && !owner.IsDestroyed) owner.OnClickSpecial(this);
    }
}
