using Brennik.App.Loca;
using Brennik.Engine.Content;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.App.Tutorials;

/// <summary>
/// A game's content record, on one object of the game's content scene: its chapter names, its tutorial
/// variations, its feature menu entries and the named objects its tools look up.
/// </summary>
public sealed partial class TutorialInfo : Component
{
    public const string prefixKeyWatchedTutorialSteps = "watched_steps_";

    /// <summary>Text keys of the chapter names; <see cref="TutorialStep.chapter"/> indexes this.</summary>
    public string[] chapter = [];

    /// <summary>May be empty: a game without a tutorial.</summary>
    public TutorialVariation[] variations = [];

    public SpecialFeatureData[] specialFeatures = [];

    /// <summary>Named objects of the content scene that tools look up (the timer's "TimerData").</summary>
    public SceneObject?[] specialObjects = [];

    /// <summary>Part of the content; the player does not read it.</summary>
    public PictureAsset? skyBoxMaterial;

    /// <summary>The first special object named exactly <paramref name="_name"/>, or null.</summary>
    public SceneObject? FindSpecialObject(string _name)
    {
        foreach (var obj in specialObjects)
        {
            if (obj == null) { Log.Error("FindSpecialObject: specialObjects is null"); continue; }
            if (string.Equals(obj.Name, _name, StringComparison.Ordinal)) return obj;
        }
        return null;
    }

    /// <summary>The camera object of the tutorial entry of the feature list, or null.</summary>
    public SceneObject? GetTutorialCamObject()
    {
        foreach (var feature in specialFeatures)
        {
            if (feature == null) { Log.Error("FindSpecialObject: specialFeatures is null"); continue; }
            if (feature.iconType == GfxID.btnTutorial) return feature.cameraObject;
        }
        return null;
    }
}
