using System.Globalization;
using System.Numerics;
using Brennik.App.App;
using Brennik.App.Content;
using Brennik.App.Loca;
using Brennik.Engine.Logging;
using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tutorials;

/// <summary>
/// The game's feature menu: the buttons built from the record's feature entries, what a press of each
/// kind does, the analytics of a choice, the credits, and the hosting of a tool: created from its
/// template below "Special" at the midpoint of the fade into <see cref="TutorialState.special"/>,
/// initialised once on the next frame, destroyed at the midpoint of the fade out of it.
/// </summary>
public sealed partial class Tutorial
{
    /// <summary>The menu's real buttons, in creation order (the detail screen appends its own).</summary>
    [Transient] public List<FeatureButton> featureButtons = new();

    /// <summary>Index of the running tool's entry; -1 when none.</summary>
    [Transient] public int specialFeatureIndex = -1;

    [Transient] public ISpecialFeature? specialInstance;

    /// <summary>A tool created but not yet initialised.</summary>
    [Transient] public ISpecialFeature? specialToInit;

    /// <summary>Analytics name of the feature last chosen.</summary>
    [Transient] public string curFeatureType = "";

    [Transient] public DateTime featureStartTime;

    /// <summary>A feature was chosen and its time not yet reported.</summary>
    [Transient] public bool featureAktive;

    // The frame the waiting tool was created in; its Init runs on a later frame only.
    long specialCreatedFrame;

    TutorialScreenAction? DetailScreen => featureSelection?.GetComponent<TutorialScreenAction>();

    // ------------------------------------------------------------ the menu

    /// <summary>Rebuilds the menu from the loaded record, then lets the detail screen add its buttons.</summary>
    public void FillFeatureButtons()
    {
        foreach (var b in featureButtons)
            if (b != null && !b.IsDestroyed) b.Object.Destroy();
        featureButtons = new List<FeatureButton>();
        hasTutorial = curTutorial != null && curTutorial.variations.Length > 0;
        hasCredits = TutorialLocaManager.Exists("CREDITS");
        var features = curTutorial?.specialFeatures ?? Array.Empty<SpecialFeatureData>();
        for (int i = 0; i < features.Length; i++)
        {
            var entry = features[i];
            if (entry == null)
            {
                Log.Error("FillFeatureButtons: specialFeatures[" + i.ToString(CultureInfo.InvariantCulture) + "] is null");
                continue;
            }
            FeatureButton? button;
            switch (entry.iconType)
            {
                case GfxID.btnCredits:
                case GfxID.btnVideo:
                    continue;
                case GfxID.btnTutorial:
                    string label = TutorialLocaManager.GetString(entry.locaID);
                    if (label == TutorialLocaManager.EmptyId) label = LocaManager.GetString("BTN_FEATURE_TUTORIAL");
                    button = CreateFeatureButton((int)FeatureType.tutorial, UISystem.GetSprite(GfxID.btnTutorial), label);
                    break;
                default:
                    button = CreateFeatureButton(i, UISystem.GetSprite(entry.iconType), TutorialLocaManager.GetString(entry.locaID));
                    break;
            }
            if (button != null) featureButtons.Add(button);
        }
        if (hasCredits) FillCredits();
        DetailScreen?.AfterFillButtons();
    }

    /// <summary>A new real button from <see cref="featureButtonPrefab"/>, beside it, named by its type.</summary>
    public FeatureButton? CreateFeatureButton(int _type, Sprite? _icon, string _label)
    {
        var copy = CopyFeatureButton(featureButtonPrefab, _type, _icon, _label, this);
        if (copy == null) Log.Error("CreateFeatureButton: no feature button template");
        return copy;
    }

    /// <summary>
    /// A copy of a feature button template under the template's own parent: scale 1, active, named by
    /// <paramref name="type"/> in decimal (the name later finds it again), set up for <paramref name="owner"/>.
    /// </summary>
    internal static FeatureButton? CopyFeatureButton(SceneObject? template, int type, Sprite? icon, string label, Tutorial? owner)
    {
        if (template == null) return null;
        var copy = template.Instantiate(template.Parent);
        copy.LocalScale = Vector3.One;
        copy.Name = type.ToString(CultureInfo.InvariantCulture);
        copy.SetActive(true);
        var button = copy.GetComponent<FeatureButton>();
        if (button == null)
        {
            copy.Destroy();
            return null;
        }
        button.owner = owner;
        var press = copy.GetComponent<Button>();
        if (press != null) press.Id = FeatureButton.IdOf(type);
        button.Init(type, icon, label);
        return button;
    }

    /// <summary>
    /// The real button of <paramref name="type"/>, found by its object name in the buttons' container
    /// ("Scroll View Real/Viewport/Buttons/" + type): how a resumed tool finds its button again.
    /// </summary>
    public FeatureButton? FindFeatureButton(int type) =>
        featureButtonGroup?.FindChild(type.ToString(CultureInfo.InvariantCulture))?.GetComponent<FeatureButton>();

    /// <summary>The press of a feature button (also the resume's way back into a tool).</summary>
    public void OnClickSpecial(FeatureButton _btn)
    {
        Log.Info("OnClickSpecial() " + _btn.type.ToString(CultureInfo.InvariantCulture));
        SendFeaturesToAnalytics(_btn);
        DetailScreen?.ClickSpecial(_btn);
        switch (_btn.type)
        {
            case (int)FeatureType.video:
                Log.Info("Play Video");
                PlayVideo(_btn.fileVideo);
                break;
            case (int)FeatureType.expert:
            case (int)FeatureType.variant:
            case (int)FeatureType.tutorial:
                StartTutorialEntry((FeatureType)_btn.type);
                break;
            case (int)FeatureType.faq:
                // The game's questions are a screen of their own; its back returns here.
                Game.SetNextScreen(ScreenID.faq, true);
                break;
            case >= (int)FeatureType.special:
                specialFeatureIndex = _btn.type;
                SetState(TutorialState.special, true, TutorialState.undef);
                break;
        }
        Game.PlayButtonSound();
    }

    /// <summary>
    /// A tutorial entry (<see cref="FeatureType.tutorial"/>, <see cref="FeatureType.variant"/> or
    /// <see cref="FeatureType.expert"/>): the credits for a game without tutorial, the expert tutorial
    /// with four players, the player-count choice for several variations, else the one variation at once.
    /// </summary>
    public void StartTutorialEntry(FeatureType type)
    {
        tutorialType = Math.Abs((int)type);
        Log.Info("Click FeatureType.tutorial");
        var view = ChapterView;
        if (!hasTutorial && hasCredits) SetState(TutorialState.credits, true, TutorialState.undef);
        else if (type == FeatureType.expert)
        {
            SetNumPlayer(4);
            if (view != null) view.hideNumPlayers = true;
        }
        else if (curTutorial != null && curTutorial.variations.Length > 1)
        {
            if (view != null) view.hideNumPlayers = false;
            SetState(TutorialState.chooseNumPlayers, true, TutorialState.undef);
        }
        else
        {
            SetNumPlayer(-1);
            chapterView?.SetActive(true);
        }
        Game.SetFrameRate(FrameRate.high);
    }

    /// <summary>Records the choice and reports it as "feature_selected"; a button matching no entry reports nothing.</summary>
    public void SendFeaturesToAnalytics(FeatureButton _btn)
    {
        featureAktive = true;
        featureStartTime = Now;
        string? name = _btn.type switch
        {
            (int)FeatureType.video => _btn.fileVideo,
            (int)FeatureType.expert => "TUTORIAL_EXPERT",
            (int)FeatureType.variant => "TUTORIAL_VAR",
            (int)FeatureType.faq => "FAQ",
            (int)FeatureType.tutorial => "TUTORIAL",
            _ => EntryNameOfLabel(_btn.label?.Value ?? ""),
        };
        if (name == null) return;
        curFeatureType = name;
        string package = Game.selectedPackage ?? "";
        AppPlatform.SendEvent("feature_selected", new Dictionary<string, string>
        {
            [package] = name,
            ["language"] = LocaManager.GetLocale(),
        });
        Log.Info("Analytics Event triggered: " + package + " " + name);
    }

    // The locaID of the first entry whose label the button shows (the generic tutorial label matches the first entry).
    string? EntryNameOfLabel(string label)
    {
        string generic = LocaManager.GetString("BTN_FEATURE_TUTORIAL");
        foreach (var entry in curTutorial?.specialFeatures ?? Array.Empty<SpecialFeatureData>())
        {
            if (entry == null) continue;
            if (label == generic || label == TutorialLocaManager.GetString(entry.locaID)) return entry.locaID;
        }
        return null;
    }

    DateTime Now => Runtime?.WallClock.UtcNow ?? DateTime.UtcNow;

    public DateTime GetFeatureStart() => featureStartTime;
    public string GetCurrentFeatureType() => curFeatureType;
    public bool GetFeatureActive() => featureAktive;
    public void ResetFeatureActive() => featureAktive = false;

    // ------------------------------------------------------------ credits

    /// <summary>True when the game has credits but no tutorial variation.</summary>
    public bool HasCredits() => !hasTutorial && hasCredits;

    public void ShowCredits()
    {
        if (HasCredits()) SetState(TutorialState.credits, true, TutorialState.undef);
    }

    /// <summary>The credits text between blank lines, scrolled to its top.</summary>
    public void FillCredits()
    {
        if (textCredits != null) textCredits.Value = "\n" + TutorialLocaManager.GetString("CREDITS") + "\n\n\n";
        if (creditsScrollRect != null) creditsScrollRect.VerticalNormalizedPosition = 1;
    }

    // ------------------------------------------------------------ tools

    /// <summary>Enters the tool of <see cref="specialFeatureIndex"/> at once, without a fade.</summary>
    public void StartSpecial()
    {
        state = TutorialState.special;
        StartSpecialFeature();
    }

    /// <summary>
    /// Creates the tool of <see cref="specialFeatureIndex"/> from its template below "Special" (a running
    /// one is destroyed first). A template that cannot be found, or whose root carries no tool, starts
    /// nothing and leaves nothing behind; the user leaves the empty tool page with "back".
    /// </summary>
    public void StartSpecialFeature()
    {
        DestroyTool();
        var features = curTutorial?.specialFeatures;
        var entry = features != null && specialFeatureIndex >= 0 && specialFeatureIndex < features.Length ? features[specialFeatureIndex] : null;
        if (entry == null)
        {
            Log.Error("StartSpecialFeature: no feature entry " + specialFeatureIndex.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var obj = TutorialLoader.InstantiatePrefab(entry.prefabName);
        if (obj == null) return;
        var tool = obj.GetComponent<ISpecialFeature>();
        if (tool == null)
        {
            Log.Error("StartSpecialFeature: the template " + entry.prefabName + " carries no tool");
            obj.Destroy();
            return;
        }
        specialInstance = tool;
        if (specialParent != null) obj.SetParent(specialParent);
        if (obj.Rect != null) obj.Rect.OffsetMax = Vector2.Zero;
        obj.LocalScale = Vector3.One;
        obj.SetActive(true);
        CamControl.SetCam(entry.cameraObject);
        UpdateScreenData();
        // The tool covers the whole screen; the empty tool page below it (what a missing tool leaves to
        // leave by) would only hold a back button nobody can reach.
        foreach (var s in screens)
            if (s != null && s.state == TutorialState.special) s.Object.SetActive(false);
        specialToInit = tool;
        specialCreatedFrame = Runtime?.Clock.FrameCount ?? 0;
    }

    /// <summary>Once per frame, before the step check: a tool created on an earlier frame is initialised, once.</summary>
    void FeatureFrame()
    {
        var tool = specialToInit;
        if (tool == null) return;
        if (tool.IsDestroyed)
        {
            specialToInit = null;
            return;
        }
        if ((Runtime?.Clock.FrameCount ?? long.MaxValue) <= specialCreatedFrame) return;
        specialToInit = null;
        if (curTutorial == null)
        {
            Log.Error("FeatureFrame: no game record for the tool's Init");
            return;
        }
        try { tool.Init(curTutorial); }
        catch (Exception ex) { Log.Error("FeatureFrame: " + tool.GetType().Name + ".Init failed: " + ex); }
    }

    /// <summary>At a fade's midpoint: a tool left behind by the fade out of <see cref="TutorialState.special"/> ends here.</summary>
    void EndRunningFeature()
    {
        if (state == TutorialState.special || (specialInstance == null && specialFeatureIndex < 0)) return;
        DestroyTool();
        CamControl.SetCam(null);
        specialFeatureIndex = -1;
    }

    void DestroyTool()
    {
        var tool = specialInstance;
        specialInstance = null;
        specialToInit = null;
        if (tool != null && !tool.IsDestroyed) tool.Object.Destroy();
    }

    /// <summary>The title of the tool's sub-screen: the label of the chosen entry; null while none is chosen.</summary>
    string? SpecialTitle()
    {
        var features = curTutorial?.specialFeatures;
        if (features == null || specialFeatureIndex < 0 || specialFeatureIndex >= features.Length || features[specialFeatureIndex] == null) return null;
        return TutorialLocaManager.GetString(features[specialFeatureIndex].locaID);
    }
}
