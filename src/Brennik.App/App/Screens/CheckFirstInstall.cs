using Brennik.App.Content;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.App;

/// <summary>
/// Covers the game list with a progress screen while downloads run, and notices when the very first
/// install (the standard files after the first language choice) has finished.
/// </summary>
public sealed class CheckFirstInstall : Component
{
    public const string Key = "first_install";

    public Downloader? downloader;
    public SceneObject? screenFirstInstall;
    public ImageView? progressScrollbar;
    public int maxDownloads;
    public int allDownloads;
    public bool isFirstInstall;
    public bool showScreen;

    /// <summary>Refreshes the game list's categories; the categories replace this when they come.</summary>
    public Action refreshCategories = static () => Log.Info("CheckFirstInstall: categories refreshed");

    /// <summary>The share of the queue done since it last grew, 0 to 1.</summary>
    public float Progress { get; private set; }

    protected override void Start()
    {
        showScreen = false;
        maxDownloads = 0;
        isFirstInstall = Runtime!.Settings.GetInt(Key) == 0;
    }

    protected override void Update()
    {
        var next = Game.nextScreen;
        var act = Game.actScreen;
        if (act?.id != ScreenID.tutorialSelection && next?.id != ScreenID.tutorialSelection) return;

        allDownloads = QueueLength();
        if (allDownloads > maxDownloads) maxDownloads = allDownloads;

        // Decided before the cover step below, which forgets maxDownloads once the queue is empty:
        // asked afterwards, the first install would never be seen to finish.
        bool firstInstallDone = isFirstInstall && allDownloads == 0 && maxDownloads > 0;

        if (allDownloads > 0 || showScreen)
        {
            // A game the user downloads from the list shows its own progress panel; the cover would hide it.
            screenFirstInstall?.SetActive(DownloadPackage.instance is not { activeDownload: true });
            showScreen = false;
        }
        else
        {
            if (maxDownloads > 0)
            {
                refreshCategories();
                maxDownloads = 0;
            }
            screenFirstInstall?.SetActive(false);
            showScreen = false;
        }

        Progress = maxDownloads == 0 ? 0 : Math.Abs(allDownloads - maxDownloads) / (float)maxDownloads;
        if (progressScrollbar != null) progressScrollbar.FillAmount = Progress;

        if (firstInstallDone) CompleteFirstInstall();
    }

    int QueueLength() => (downloader ?? Downloader.instance)?.countAllDownloads ?? Downloader.NumFilesInList();

    void CompleteFirstInstall()
    {
        isFirstInstall = false;
        var settings = Runtime!.Settings;
        settings.SetInt(Key, 1);
        settings.Save();
        refreshCategories();
        screenFirstInstall?.SetActive(false);
        Engine.Platform.Application.ReleaseUnusedAssets();
        Log.Info("*** FirstInstall Complete!");
    }

    /// <summary>Shows the cover on the next frame, even with an empty queue (after a language change).</summary>
    public void ShowScreen() => showScreen = true;

    /// <summary>A service button: the next downloads count as the first install again.</summary>
    public void ResetFirstInstall()
    {
        Log.Info("*** ResetFirstInstall()");
        Runtime!.Settings.SetInt(Key, 0);
        Runtime.Settings.Save();
        isFirstInstall = true;
        maxDownloads = 0;
        if (QueueLength() == 0) screenFirstInstall?.SetActive(false);
    }
}
