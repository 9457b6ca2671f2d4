using Brennik.App.App;
using Brennik.App.Loca;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Raylib_cs;

namespace Brennik.App.Content;

/// <summary>
/// The progress panel shown while a whole game downloads before it starts: a bar and a percentage
/// over the game's non-standard files, two lines of explanation, and a cancel button (the back key
/// cancels too). At 100 % it hides itself and switches to the tutorial screen. The caller queues the
/// files (<c>PackageData.Download(-1, …)</c>) and then calls <see cref="Download"/>.
/// </summary>
public sealed partial class DownloadPackage : IClickReciever, IButtonReceiver
{
    /// <summary>The game list: finds the game's button and is told when the game changed.</summary>
    public IGameList? tutorialSelection;

    /// <summary>The bar; its fill follows the downloaded fraction.</summary>
    public ImageView? progress;

    /// <summary>The panel's visible group; hiding the panel deactivates its object.</summary>
    public WidgetGroup? canvasGroup;

    /// <summary>The game's button in the list, found when the download starts.</summary>
    public SceneObject? tutButton;

    public Text? textHeader;
    public Text? textPercent;
    public Text? textDownloading;
    public Text? textInfo;

    /// <summary>The cancel button's label.</summary>
    public Text? textCancel;

    /// <summary>The package being downloaded.</summary>
    public PackageData? curData;

    public bool activeDownload;

    int shownPercent = -1;

    /// <summary>What the panel's note says: how the download goes (the game's files arrive, the server fails, the device is offline).</summary>

    DownloadNote shownNote;

    public static DownloadPackage? instance;

    protected override void Awake() => instance = this;

    internal static void ResetStatics() => instance = null;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows the panel for a game whose files were just queued.</summary>
    public void Download(PackageData myPackageData)
    {
        Log.Info("Download " + myPackageData.id);
        Game.selectedPackage = myPackageData.id;
        tutButton = tutorialSelection?.FindButton(myPackageData.id);
        Show(true);
        curData = myPackageData;
        if (textHeader != null) textHeader.Value = myPackageData.title;
        shownPercent = -1;
        UpdateProgress();
        if (textDownloading != null) textDownloading.Value = LocaManager.GetString("TXT_DOWNLOAD_INFO1");
        shownNote = DownloadNote.Arriving;
        if (textInfo != null) textInfo.Value = LocaManager.GetString("TXT_DOWNLOAD_INFO2");
        if (textCancel != null) textCancel.Value = LocaManager.GetString("TXT_DOWNLOAD_CANCEL");
        activeDownload = true;
    }

    protected override void Update()
    {
        if (!activeDownload) return;
        UpdateProgress();
        if (activeDownload) UpdateNote();
        var input = Runtime?.Input;
        if (activeDownload && input != null && (input.BackPressed || input.IsKeyDown(KeyboardKey.Escape))) OnClickCancelDownload();
    }

    void UpdateProgress()
    {
        if (curData == null) return;
        curData.GetSizes(out ulong downloaded, out ulong toDownload, out ulong total, true);
        // A game without downloadable files of its own is complete at once.
        double fraction = total == 0 ? 1 : Math.Min(1, (double)downloaded / total);
        if (progress != null) progress.FillAmount = (float)fraction;
        int percent = (int)(fraction * 100);
        if (percent != shownPercent && textPercent != null)
        {
            // Only a changed number makes a new string; the bar's fill needs none.
            shownPercent = percent;
            textPercent.Value = percent + " %";
        }
        if (downloaded >= total && toDownload == 0 && activeDownload)
        {
            activeDownload = false;
            Log.Info("Download finished!");
            Show(false);
            Game.SetNextScreen(ScreenID.tutorial, true);
        }
    }

    /// <summary>
    /// Tells the user when the download stands still: the server failed the game's current file and the
    /// queue waits to try again (until a file arrives), or the device is offline (until it is back). The
    /// note changes only with the state, so a steady frame makes no string.
    /// </summary>
    void UpdateNote()
    {
        var note = DownloadNotes.For(curData);
        if (note == shownNote) return;
        shownNote = note;
        if (note == DownloadNote.Retrying) Log.Info("DownloadPackage: " + curData!.id + " - the server did not deliver " + Downloader.Current!.pathServer + "; the queue tries again");
        else if (note == DownloadNote.Offline) Log.Info("DownloadPackage: " + curData!.id + " - offline, the download waits");
        else if (note == DownloadNote.GaveUp) Log.Warning("DownloadPackage: " + curData!.id + " - a file did not arrive after every attempt; the game is not complete");
        if (textInfo != null) textInfo.Value = LocaManager.GetString(DownloadNotes.Key(note));
    }

    /// <summary>
    /// Cancels the game's download: the queue is emptied and a first download is taken back (the game's
    /// own files removed, its standard files kept). Cancelling an update keeps the version the user has:
    /// its files are whole and checked, and the game still starts.
    /// </summary>
    public void OnClickCancelDownload()
    {
        Log.Info("Cancel Download!");
        var data = curData;
        // Only this game's files: other games' files (their icons, another download) go on arriving.
        if (data != null) Downloader.CancelPackage(data.id);
        else Downloader.CancelAll();
        if (data != null && data.GetOldFiles().Count > 0) Log.Info("Cancel Download: " + data.id + " keeps the version on disk");
        else data?.RemoveDownloads(-1);
        if (data != null && tutorialSelection != null)
        {
            tutorialSelection.OnGameUpdated(0, data.id, true);
            if (tutButton != null) tutorialSelection.RefreshButton(tutButton);
        }
        activeDownload = false;
        Show(false);
    }

    public override void OnClick(string _id)
    {
        if (_id == CancelId) OnClickCancelDownload();
    }

    void IButtonReceiver.OnClick(string id) => OnClick(id);

    void Show(bool visible)
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = visible ? 1 : 0;
            canvasGroup.Interactable = visible;
            canvasGroup.BlocksInput = visible;
            canvasGroup.Object.SetActive(visible);
        }
    }
}
