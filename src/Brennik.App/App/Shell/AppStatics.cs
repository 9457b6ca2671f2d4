using Brennik.App.App;
namespace Brennik.App.App;

/// <summary>
/// Puts the app's statics back to their first-start values. A process runs the app once; tests and tools
/// run it many times in one process and call this once before each run. Every static holder of the app
/// joins here: <c>AppStaticsTests</c> spoils every changeable static field of the app assembly, calls
/// this and fails on any field that did not come back.
/// </summary>
public static class AppStatics
{
    public static void ResetAll()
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
        Content.FileLane.ResetStatics();
        Content.DownloadPackage.ResetStatics();
        Content.PackageList.ResetStatics();
        Content.FileRecords.ResetStatics();
        Content.SavedCopyText.ResetStatics();
        Content.Paths.Reset();
        Content.CatalogueRecords.ResetStatics();
        RateApp.ResetStatics();
        Loca.ScreenshotShare.ResetStatics();
        Content.TutorialLoader.ResetStatics();
        Tutorials.TutorialLocaManager.ResetStatics();
        Tutorials.TutorialLocaSpriteManager.ResetStatics();
        Tutorials.CamControl.ResetStatics();
        Tutorials.ClickRayCast.ResetStatics();
        Tutorials.ISpecialFeature.ResetStatics();
        Browser.BrowserStatics.ResetAll();
        Tutorials.TutorialPlayerStatics.ResetAll();
    }
}
