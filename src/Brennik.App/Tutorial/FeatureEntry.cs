using Brennik.App.Loca;
using Brennik.Engine.Scene;

namespace Brennik.App.Tutorials;

/// <summary>One entry of a game's feature menu: the tutorial itself or one of the game's tools.</summary>
public sealed partial class SpecialFeatureData
{
    /// <summary>Text key of the button label and of the tool screen's title.</summary>
    public string locaID = "";

    /// <summary>
    /// The button's themed icon, which also decides the entry's role: <see cref="GfxID.btnTutorial"/> is
    /// the tutorial entry, <see cref="GfxID.btnCredits"/> and <see cref="GfxID.btnVideo"/> get no button,
    /// anything else is a tool.
    /// </summary>
    public GfxID iconType;

    /// <summary>Name of the tool's object template in the game's template bundle.</summary>
    public string prefabName = "";

    /// <summary>The camera while the tool runs (the tutorial entry's is also the animated steps' camera); null = the standard camera.</summary>
    public SceneObject? cameraObject;
}
