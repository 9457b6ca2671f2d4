namespace Brennik.App.App;

/// <summary>
/// Puts the app's statics back to their first-start values. A process runs the app once; tests run it
/// many times in one process and call this between runs. Parts that keep statics add theirs here.
/// </summary>
internal static class AppStatics
{
    internal static void ResetAll()
    {
        Game.ResetStatics();
        UISystem.ResetStatics();
        Overlay.ResetStatics();
        ShellLinks.ResetStatics();
        AppPlatform.ResetStatics();
        NoSecondInstance.ResetStatics();
        OnlineTester.ResetStatics();
        TestModeManager.ResetStatics();
        Loca.LocaManager.ResetStatics();
        Loca.LocaSpriteManager.ResetStatics();
        Loca.SetFontForAllText.ResetStatics();
        CanvasSafeArea.ResetStatics();
        AppResources.ResetStatics();
        Content.Downloader.ResetStatics();
        RateApp.ResetStatics();
        Loca.ScreenshotShare.ResetStatics();
        Content.TutorialLoader.ResetStatics();
        Tutorials.TutorialLocaManager.ResetStatics();
        Tutorials.TutorialLocaSpriteManager.ResetStatics();
        Tutorials.CamControl.ResetStatics();
        Tutorials.ClickRayCast.ResetStatics();
    }
}
