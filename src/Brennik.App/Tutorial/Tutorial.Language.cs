using Brennik.App.App;
using Brennik.App.Content;
using Brennik.App.Loca;
using Brennik.Engine.Logging;

namespace Brennik.App.Tutorials;

/// <summary>
/// A language switch while the player is open: the game is loaded again (its texts and narration come
/// with the package's files of the new language), the menu and the titles are refreshed, and a running
/// tutorial goes on at the step it was at.
/// </summary>
public sealed partial class Tutorial
{
    bool listening;

    // The player count of the tutorial that was open when the language changed; null for none.
    int? playersToResume;

    void StartListening()
    {
        if (listening) return;
        LocaManager.onLanguageSwitch.Add(OnLanguageSwitch);
        listening = true;
    }

    void StopListening()
    {
        if (!listening) return;
        LocaManager.onLanguageSwitch.Remove(OnLanguageSwitch);
        listening = false;
    }

    void OnLanguageSwitch()
    {
        string package = Game.selectedPackage ?? "";
        if (curTutorial == null || state == TutorialState.undef || package.Length == 0) return;
        if (state == TutorialState.special)
        {
            // Loading again would destroy the running tool with the scene; its texts change the next time it opens.
            Log.Info("Tutorial: language switched while a tool runs; the game is read again when it is next opened");
            return;
        }
        Log.Info("Tutorial: language switched to " + LocaManager.GetLocale() + "; loading " + package + " again");
        playersToResume = curTutorialVar != null && state != TutorialState.featureSelection ? numPlayers : null;
        // The current step is already saved, so the tutorial can resume there after the load.
        StopStepMedia();
        aniStarted = false;
        ClearChapterList();
        TutorialLoader.LoadTutorial(package, OnLanguageReloaded);
    }

    void OnLanguageReloaded(bool _success)
    {
        int? players = playersToResume;
        playersToResume = null;
        if (!_success)
        {
            Log.Warning("Tutorial: the game could not be loaded again in the new language");
            return;
        }
        Log.Info("Tutorial: the game is loaded again in " + LocaManager.GetLocale());
        curTutorial = FindTutorialInfo();
        if (curTutorial == null)
        {
            GoBackWithoutTutorial();
            return;
        }
        FillFeatureButtons();
        UpdateScreenData();
        if (players is { } n) ChooseVariationAndPlay(n, report: false);
    }
}
