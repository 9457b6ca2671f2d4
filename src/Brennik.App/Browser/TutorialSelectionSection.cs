using System.Globalization;
using Brennik.App.App;
using Brennik.App.Content;
using Brennik.App.Loca;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Browser;

/// <summary>
/// A section of the game list: a header with the title, the tile count and the collapse arrow, and
/// the tiles below it. Package-list sections keep their tiles across refreshes (found by package id);
/// category sections are built anew. The object is named by the section id.
/// </summary>
public sealed class TutorialSelectionSection : Component, IButtonReceiver
{
    public const string ToggleId = "toggleSection";
    public const string SearchId = "searchSection";

    public Text? title;
    public ImageView? arrow;
    public SceneObject? header;
    public SceneObject? buttonPrefab;
    public SceneObject? buttonGroup;

    /// <summary>The control that runs the heading's keyword search; shown only for a keyword that searches.</summary>
    public SceneObject? searchButton;
    public Text? searchLabel;

    public string id = "";
    public bool collapsed;
    public List<TutorialSelectionButton> buttons = new();
    public string keyword = "";
    public string titleRaw = "";
    public bool deprecated;

    protected override void Awake() => buttonPrefab?.SetActive(false);

    /// <summary>Fills the section from the package list's section <paramref name="_id"/>, reusing tiles by package id.</summary>
    public void SetData(string _id, string _title, int _index, bool _collapsed)
    {
        id = _id;
        titleRaw = _title;
        collapsed = _collapsed;
        Object.SetSiblingIndex(_index);
        Object.Name = _id;
        foreach (var b in buttons) b.deprecated = true;
        var section = PackageList.GetSection(_id);
        if (section != null)
        {
            foreach (var package in section.packages)
            {
                var tile = FindButton(package.id) ?? CreateTile(package.id, package.title);
                if (tile == null) continue;
                tile.deprecated = false;
                // The same game may come back with another title (a new language's catalogue).
                if (tile.textGameTitle != null && tile.textGameTitle.Value != package.title) tile.textGameTitle.Value = package.title;
                tile.UpdateData(package, null);
            }
        }
        for (int i = buttons.Count - 1; i >= 0; i--)
        {
            if (!buttons[i].deprecated) continue;
            buttons[i].Object.Destroy();
            buttons.RemoveAt(i);
        }
        buttonGroup?.SetActive(!collapsed);
        ShowHeader();
    }

    /// <summary>A new tile from the template for package <paramref name="_id"/>, appended to the section.</summary>
    public TutorialSelectionButton? CreateTile(string _id, string _title)
    {
        if (buttonPrefab == null || buttonGroup == null) return null;
        var obj = buttonPrefab.Instantiate();
        var tile = obj.GetComponentInChildren<TutorialSelectionButton>(includeInactive: true);
        if (tile == null) return null;
        tile.SetData(_id);
        if (tile.textGameTitle != null) tile.textGameTitle.Value = _title;
        obj.Name = _id;
        obj.SetActive(!collapsed);
        obj.SetParent(buttonGroup);
        buttons.Add(tile);
        return tile;
    }

    /// <summary>The header shows the title and the count; a section without a title shows no header.</summary>
    public void ShowHeader()
    {
        header?.SetActive(titleRaw.Length > 0);
        if (title != null) title.Value = titleRaw + " (" + buttons.Count.ToString(CultureInfo.InvariantCulture) + ")";
        if (searchButton != null) searchButton.SetActive(DynamicCategories.KeywordSearches(keyword));
        if (searchLabel != null) searchLabel.Value = "#" + keyword;
        ShowArrow();
    }

    void ShowArrow()
    {
        if (arrow != null) arrow.Sprite = UISystem.GetSprite(collapsed ? GfxID.btnArrowDown : GfxID.btnArrowUp);
    }

    /// <summary>Refreshes the tile of <paramref name="_package"/>; false when the section has none.</summary>
    public bool UpdateData(string _package)
    {
        var tile = FindButton(_package);
        if (tile == null) return false;
        tile.UpdateData(null, null);
        return true;
    }

    public TutorialSelectionButton? FindButton(string _id)
    {
        foreach (var b in buttons)
            if (b.id == _id) return b;
        return null;
    }

    /// <summary>Folds the tiles away or back; the list remembers the state for the next start.</summary>
    [Engine.Content.Bindable]
    public void ToggleCollapsed()
    {
        collapsed = !collapsed;
        TutorialSelection.instance?.SetCollapsed(id, collapsed, Object.Rect);
        foreach (var b in buttons) b.Object.SetActive(!collapsed);
        buttonGroup?.SetActive(!collapsed);
        ShowArrow();
    }

    public void OnClick(string _id)
    {
        if (_id == ToggleId) ToggleCollapsed();
        else if (_id == SearchId) DynamicCategories.instance?.OnClickCategoryTitle(Object);
    }
}
