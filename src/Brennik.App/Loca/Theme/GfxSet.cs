using System.Numerics;
using Brennik.App.App;
using Brennik.Engine.Logging;
using Brennik.Engine.Rendering.Textures;

namespace Brennik.App.Loca;

/// <summary>The themed graphics and text colours of one edition.</summary>
public sealed class GfxSet
{
    public string editorID = "";
    public AppMode mode;
    public Gfx[] gfxData = Array.Empty<Gfx>();
    public TextColor[] textData = Array.Empty<TextColor>();

    /// <summary>The picture of the slot, or null with an error line.</summary>
    public Sprite? GetSprite(GfxID _id)
    {
        var hit = Find(_id);
        if (hit != null) return hit;
        Log.Error("GfxSet GetSprite - " + _id + " not found");
        return null;
    }

    /// <summary>The picture of the first entry for the slot, or null; no log line.</summary>
    internal Sprite? Find(GfxID _id)
    {
        foreach (var g in gfxData)
            if (g.id == _id && g.sprite != null) return g.sprite;
        return null;
    }

    /// <summary>The colour of the slot, or black with an error line.</summary>
    public Vector4 GetColor(TextID _id)
    {
        foreach (var t in textData)
            if (t.id == _id) return t.color;
        Log.Error("GfxSet GetColor - " + _id + " not found");
        return new Vector4(0, 0, 0, 1);
    }
}
