using System.Globalization;
using Brennik.App.App;
using Brennik.App.Content;
using Brennik.App.Loca;
using Brennik.Engine.Logging;
using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Browser;

/// <summary>
/// A game tile: the icon, the title, the size, the "new" and "update" markers and the controls that
/// start, download or update the game. While the game's files download, a bar with the percentage takes
/// the place of the controls. Its object is named by the package id.
/// </summary>
public sealed class TutorialSelectionButton : Component, IButtonReceiver
{
    /// <summary>The click id of the tile's face, which opens the game.</summary>
    public const string OpenId = "openGame";

    public string id = "";
    public ImageView? image;
    public SceneObject? iconNew;
    public SceneObject? iconUpdate;
    public SceneObject? btnStart;
    public SceneObject? btnUpdate;
    public SceneObject? btnDelete;
    public SceneObject? btnDownload;
    public SceneObject? bgButtons;
    public Text? textGameTitle;
    public Text? textGameSize;

    /// <summary>The download bar, shown instead of the controls while files of the game download.</summary>
    public SceneObject? progressGroup;
    public ImageView? progressBar;
    public Text? textProgress;

    /// <summary>Opens the parts screen; shown only for a game of more than one part.</summary>
    public SceneObject? btnParts;

    /// <summary>Shown instead of the controls when the game is announced but not yet available.</summary>
    public SceneObject? comingSoon;

    public bool selected;
    public bool deprecated;
    public bool isComingSoon;
    public bool iconUpToDate;
    public string checksumIcon = "";

    [Transient] public Sprite? tex;

    int shownPercent = -1;

    /// <summary>The package last shown, so the per-frame icon check needs no catalogue search.</summary>
    PackageData? package;

    /// <summary>The package has an icon that is not shown yet; only then does the tile check every frame.</summary>
    bool iconPending = true;
    ulong shownTotal = ulong.MaxValue;

    /// <summary>Sets the package id only; the tile fills itself when it starts.</summary>
    public void SetData(string _id) => id = _id;

    protected override void Start()
    {
        OnSelected(false, null);
        UpdateData(null, textGameSize);
        CheckIsComingSoon();
        ShowControls(PackageList.GetPackage(id));
        selected = false;
    }

    protected override void Update()
    {
        if (!iconUpToDate && iconPending) iconUpToDate = CheckIcon(package);
    }

    /// <summary>
    /// Shows the package's state: markers, controls, the size text and the download bar. Reads the
    /// package's files each time; changed texts only are written, so repeated calls make no garbage.
    /// </summary>
    public void UpdateData(PackageData? _data, Text? _textForSize)
    {
        _data ??= PackageList.GetPackage(id);
        package = _data;
        if (_data == null)
        {
            ActivateIfExists(btnStart, false);
            ActivateIfExists(btnUpdate, false);
            ActivateIfExists(btnDelete, false);
            ActivateIfExists(btnDownload, false);
            ActivateIfExists(progressGroup, false);
            ActivateIfExists(btnParts, false);
            return;
        }
        _data.GetFileStates(out bool downloading, out bool missing, out bool old, out _, true);
        _data.GetSizes(out ulong downloaded, out _, out ulong total, true);
        if (_textForSize != null) SetSizeText(_textForSize, total);
        else if (textGameSize != null && total != shownTotal) SetSizeText(textGameSize, total);
        ActivateIfExists(iconNew, _data.isNew && !downloading);
        ActivateIfExists(iconUpdate, old && !downloading);
        bool online = OnlineTester.online;
        if (UISystem.ForceDownloadFinishBeforeStart)
        {
            ActivateIfExists(btnStart, !old && !missing && !downloading && !isComingSoon);
            ActivateIfExists(btnUpdate, old && !missing && online && !downloading && !isComingSoon);
            ActivateIfExists(btnDownload, missing && online && !downloading && !isComingSoon);
        }
        else
        {
            ActivateIfExists(btnStart, !isComingSoon);
            ActivateIfExists(btnDownload, !isComingSoon);
        }
        ActivateIfExists(btnDelete, false);
        ActivateIfExists(comingSoon, isComingSoon);
        ActivateIfExists(btnParts, _data.parts.Count > 1 && !isComingSoon);
        ShowProgress(downloading, downloaded, total);
        iconUpToDate = CheckIcon(_data);
    }

    void SetSizeText(Text text, ulong total)
    {
        if (text == textGameSize) shownTotal = total;
        text.Value = Game.GetSizeAsString(total);
    }

    void ShowControls(PackageData? data)
    {
        if (data != null) UpdateData(data, null);
    }

    void ShowProgress(bool downloading, ulong downloaded, ulong total)
    {
        ActivateIfExists(progressGroup, downloading);
        if (!downloading) { shownPercent = -1; return; }
        // A package whose files announce no size has nothing to measure; it shows an empty bar.
        if (total == 0 && shownPercent != 0) Log.Warning("TutorialSelectionButton: " + id + " downloads files of no announced size");
        float fraction = total == 0 ? 0 : (float)Math.Min(1.0, (double)downloaded / total);
        if (progressBar != null) progressBar.FillAmount = fraction;
        int percent = (int)(fraction * 100);
        if (percent == shownPercent || textProgress == null) return;
        shownPercent = percent;
        textProgress.Value = percent.ToString(CultureInfo.InvariantCulture) + " %";
    }

    static void ActivateIfExists(SceneObject? obj, bool active)
    {
        if (obj != null && obj.ActiveSelf != active) obj.SetActive(active);
    }

    public void OnSelected(bool _selected, Text? _textForSize)
    {
        selected = _selected;
        UpdateData(null, _selected ? _textForSize : null);
        ActivateIfExists(bgButtons, selected);
        if (!_selected && _textForSize != null) _textForSize.Value = "";
    }

    /// <summary>
    /// Shows the package's icon once its file is ready and whenever its checksum changes; false while
    /// there is nothing to show yet (the tile asks again next frame).
    /// </summary>
    public bool CheckIcon(PackageData? _data)
    {
        _data ??= PackageList.GetPackage(id);
        if (_data == null) return false;
        var resource = _data.GetResourceOfType(ResourceType.icon);
        // Without an icon there is nothing to wait for; a catalogue update that brings one calls UpdateData.
        iconPending = resource != null;
        if (resource == null) return false;
        if (checksumIcon != resource.checksum1)
        {
            if (resource.state != ResourceState.ready) return false;
            var sprite = IconCache.Get(resource);
            if (sprite == null) return false;
            tex = sprite;
            checksumIcon = resource.checksum1;
            if (image != null)
            {
                image.Sprite = sprite;
                image.PreserveAspect = true;
            }
        }
        if (UISystem.ForceDownloadFinishBeforeStart && image != null) image.Saturation = 1;
        return true;
    }

    /// <summary>Whether the game's feature file announces it as coming soon (for the current language or all).</summary>
    public void CheckIsComingSoon()
    {
        isComingSoon = false;
        string path = Paths.GetSavePath(id + "/features.xml");
        if (!Paths.FileExists(path))
        {
            Log.Info("FileNotFound: " + path);
            return;
        }
        string locale = LocaManager.GetLocale();
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("TutorialSelectionButton: cannot read " + path + ": " + ex.Message);
            return;
        }
        foreach (var line in lines)
        {
            // Only lines that carry the tag count; the pieces are compared exactly, spaces included.
            if (!line.Contains("<soon>", StringComparison.Ordinal)) continue;
            foreach (var piece in GetTextBetweenTag(line, "soon").Split(','))
                if (piece == locale || piece == "true") isComingSoon = true;
        }
    }

    /// <summary><paramref name="_text"/> without the opening and closing tags named <paramref name="_tag"/>; everything else stays.</summary>
    public static string GetTextBetweenTag(string _text, string _tag) =>
        _text.Replace("<" + _tag + ">", "", StringComparison.Ordinal).Replace("</" + _tag + ">", "", StringComparison.Ordinal);

    /// <summary>The tile's controls pass their ids; the command is read from the id's words.</summary>
    public void OnClick(string _id)
    {
        if (_id == OpenId)
        {
            OnClickTile();
            return;
        }
        Game.selectedPackage = id;
        SelectionCommand? command = CommandOf(_id);
        if (command != null && Game.actScreen is TutorialSelection list) list.OnButton(this, command.Value);
        UpdateData(null, null);
        Game.PlayButtonSound();
    }

    /// <summary>Reads a control id: empty is "select"; else the first word found of play, parts, update, delete, download.</summary>
    public static SelectionCommand? CommandOf(string _id)
    {
        if (string.IsNullOrEmpty(_id)) return SelectionCommand.select;
        if (_id.Contains("play", StringComparison.Ordinal)) return SelectionCommand.play;
        if (_id.Contains("parts", StringComparison.Ordinal)) return SelectionCommand.parts;
        if (_id.Contains("update", StringComparison.Ordinal)) return SelectionCommand.update;
        if (_id.Contains("delete", StringComparison.Ordinal)) return SelectionCommand.delete;
        if (_id.Contains("download", StringComparison.Ordinal)) return SelectionCommand.download;
        return null;
    }

    /// <summary>The tile's face: opens the game (its detail screen).</summary>
    [Engine.Content.Bindable]
    public void OnClickTile() => TutorialSelection.instance?.ClickShowTutorial(this);
}
