/*
 * Lists the parts of Game.selectedPackage and lets the player fetch each one alone. Show builds
 * one row per part from the template, and Refresh then fills the rows from the state of the part's
 * resources, again after each download event for this package. A row and its part are linked only
 * by index: Build writes it into the button ids, and OnClick reads it back to start the download.
 */
using System.Globalization;
using Brennik.App.App;
using Brennik.App.Content;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Browser;

/// <summary>
/// The parts of the selected game (the base game, its expansions), each with its size and state and a
/// control to download or update just that part; a bar shows a part's files arriving. Reached with
/// the tiles' "parts" command; back returns to the game list.
/// </summary>
public sealed class PackageParts : IScreen
{
    public const string PartPrefix = "part|";

    public Text? textTitle;
    public SceneObject? groupParts;
    public SceneObject? partTemplate;

    /// <summary>One row per part, in the package's order.</summary>
    [Transient] public List<SceneObject> rows = new();

    bool listening;

    public override void Show()
    {
        base.Show();
        Build();
        // The flag keeps a second Show without a Close from subscribing twice, which would refresh
        // twice per event.
        if (!listening)
        {
            Downloader.onDownloadUpdated += OnDownloadUpdated;
            listening = true;
        }
        Overlay.Show(false);
    }

    public override void Close()
    {
        if (listening) Downloader.onDownloadUpdated -= OnDownloadUpdated;
        listening = false;
        base.Close();
    }

    protected override void OnDestroy()
    {
        // Covers a screen destroyed without Close; the static event would otherwise keep it alive
        // and call into it.
        if (listening) Downloader.onDownloadUpdated -= OnDownloadUpdated;
        listening = false;
    }

    /// <summary>
    /// Looked up at each use, so a changed selection or package list is seen; null when the id is
    /// not listed.
    /// </summary>
    PackageData? Package => PackageList.GetPackage(Game.selectedPackage ?? "");

    void Build()
    {
        foreach (var r in rows) r.Destroy();
        rows.Clear();
        var package = Package;
        if (textTitle != null) textTitle.Value = package?.title ?? "";
        if (package == null)
        {
            Log.Warning("PackageParts: no package " + Game.selectedPackage);
            return;
        }
        if (partTemplate == null || groupParts == null) return;
        for (int i = 0; i < package.parts.Count; i++)
        {
            var row = partTemplate.Instantiate();
            row.Name = "part" + i.ToString(CultureInfo.InvariantCulture);
            // Hidden buttons are included because Refresh shows them later. The download and
            // update buttons of a row get the same id, as both start the same download.
            foreach (var b in row.GetComponentsInChildren<Button>(includeInactive: true))
            {
                b.Id = PartPrefix + i.ToString(CultureInfo.InvariantCulture);
                b.Receiver = this;
            }
            row.SetParent(groupParts);
            row.SetActive(true);
            rows.Add(row);
        }
        Refresh();
    }

    void OnDownloadUpdated(ulong _bytes, string _id, bool _finished)
    {
        if (_id == Game.selectedPackage) Refresh();
    }

    /// <summary>Shows each part's size, state and control.</summary>
    public void Refresh()
    {
        var package = Package;
        if (package == null) return;
        for (int i = 0; i < rows.Count && i < package.parts.Count; i++)
        {
            var part = package.parts[i];
            ulong total = 0, done = 0;
            bool missing = false, old = false, downloading = false;
            foreach (var r in part.resources)
            {
                // Files of a mandatory type count neither in the size nor in the state. A part
                // without any counted file therefore shows as ready with size zero.
                if (!PackageResource.IsDownloadType(r.type) || PackageResource.IsMandatoryType(r.type)) continue;
                total += r.size;
                // Old files count as fully present. With 10 ready, 20 old and 15 of 30 arrived,
                // done is 45 of 60 and the bar stands at 0.75.
                if (r.state is ResourceState.ready or ResourceState.old) done += r.size;
                if (r.state == ResourceState.downloading) { done += r.sizeDownloaded; downloading = true; }
                missing |= r.state == ResourceState.missing;
                old |= r.state == ResourceState.old;
            }
            var row = rows[i];
            Set(row, "Title", part.title);
            Set(row, "Size", Game.GetSizeAsString(total));
            bool online = OnlineTester.online;
            // The four conditions exclude each other, so at most one control shows. Missing files
            // win over old ones, and offline a part that needs files shows none.
            Show(row, "btnDownload", missing && !downloading && online);
            Show(row, "btnUpdate", old && !missing && !downloading && online);
            Show(row, "Ready", !missing && !old && !downloading);
            Show(row, "Progress", downloading);
            var bar = row.FindChild("Progress")?.FindChild("Track")?.FindChild("Fill")?.GetComponent<ImageView>();
            // Divides as double because whole-number division would give 0 until the end; an empty
            // total gives 0 instead of a division by zero.
            if (bar != null) bar.FillAmount = total == 0 ? 0 : (float)Math.Min(1.0, (double)done / total);
        }
    }

    static void Set(SceneObject row, string child, string value)
    {
        var text = row.FindChild(child)?.GetComponent<Text>();
        // Refresh runs on every download event, so only real changes are written; a row without
        // this child is passed over.
        if (text != null && text.Value != value) text.Value = value;
    }

    static void Show(SceneObject row, string child, bool shown)
    {
        var obj = row.FindChild(child);
        if (obj != null && obj.ActiveSelf != shown) obj.SetActive(shown);
    }

    public override void OnClick(string _id)
    {
        if (_id == "back")
        {
            Game.SetNextScreen(ScreenID.tutorialSelection, true);
            return;
        }
        if (!_id.StartsWith(PartPrefix, StringComparison.Ordinal)) return;
        // NumberStyles.None accepts digits only, so "part|-1" fails here and the index needs just
        // the upper check below.
        if (!int.TryParse(_id.AsSpan(PartPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int part)) return;
        var package = Package;
        if (package == null || part >= package.parts.Count) return;
        Log.Info("PackageParts: download part " + part + " of " + package.id);
        package.Download(part, true, null);
        // Shows the part's new state at once, without waiting for the first download event.
        Refresh();
        TutorialSelection.instance?.OnGameUpdated(0, package.id, false);
        Game.PlayButtonSound();
    }
}
