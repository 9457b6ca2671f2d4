using Brennik.App.Content;
using Brennik.App.App;
using Brennik.Engine.Logging;

namespace Brennik.App.Tutorials;

/// <summary>
/// The player's side of the game's feature menu, kept to what starting the tutorial needs: the
/// tutorial entry (rules, variant, expert), the credits, and the hooks a running tool will use
/// (<see cref="FeatureFrame"/>, <see cref="EndRunningFeature"/>, <see cref="StartSpecialFeature"/>,
/// <see cref="SpecialTitle"/>). The full menu with the game's tools fills these in.
/// </summary>
public sealed partial class Tutorial
{
    /// <summary>Rebuilds the menu from the loaded record: for now whether there is a tutorial and credits.</summary>
    public void FillFeatureButtons()
    {
        hasTutorial = curTutorial != null && curTutorial.variations.Length > 0;
        hasCredits = TutorialLocaManager.Exists("CREDITS");
        if (hasCredits) FillCredits();
        featureSelection?.GetComponent<TutorialScreenAction>()?.AfterFillButtons();
    }

    /// <summary>
    /// A tutorial entry of the menu (<see cref="FeatureType.tutorial"/>, <see cref="FeatureType.variant"/>
    /// or <see cref="FeatureType.expert"/>): the credits for a game without tutorial, the expert tutorial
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
        Game.PlayButtonSound();
    }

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

    /// <summary>Once per frame, before the step check: a tool created last frame is initialised here.</summary>
    void FeatureFrame() { }

    /// <summary>At a fade's midpoint: a running tool is ended here.</summary>
    void EndRunningFeature() { }

    /// <summary>At the midpoint of the fade into <see cref="TutorialState.special"/>: the chosen tool is created here.</summary>
    public void StartSpecialFeature() { }

    /// <summary>The title of the running tool's sub-screen; null while no tool runs.</summary>
    string? SpecialTitle() => null;
}
