using System.Collections;
using Brennik.Engine.Routines;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tutorials;

/// <summary>
/// The narration's subtitle panel, collapsible: the user's last choice (collapsed or expanded) is kept
/// under "Subtitle" and restored when the app starts again. A new text scrolls back to its top.
/// </summary>
public sealed class Subtitle : Component, IButtonReceiver
{
    public Text? text;
    public SceneObject? objCollapsed;
    public SceneObject? objExpanded;
    public bool collapsed;
    public ScrollView? scroll;

    public const string key = "Subtitle";

    protected override void Awake()
    {
        var settings = Runtime?.Settings;
        // A missing key gives the expanded look.
        Collapse(settings != null && settings.HasKey(key) && settings.GetInt(key) == 0, store: false);
    }

    public void SetText(string _text)
    {
        if (text != null) text.Value = _text;
        if (Object.ActiveInHierarchy) StartRoutine(ResetScroll());
    }

    public void Show(bool _show)
    {
        Object.SetActive(_show);
        if (Object.ActiveInHierarchy) StartRoutine(ResetScroll());
    }

    /// <summary>Shows the collapsed or the expanded look and remembers the choice.</summary>
    public void Collapse(bool _collapse) => Collapse(_collapse, store: true);

    /// <summary>The two looks' buttons: "collapse" and "expand".</summary>
    public void OnClick(string _id)
    {
        if (_id == "collapse") Collapse(true);
        else if (_id == "expand") Collapse(false);
    }

    void Collapse(bool _collapse, bool store)
    {
        collapsed = _collapse;
        objCollapsed?.SetActive(_collapse);
        objExpanded?.SetActive(!_collapse);
        if (!store) return;
        var settings = Runtime?.Settings;
        settings?.SetInt(key, _collapse ? 0 : 1);
    }

    IEnumerator ResetScroll()
    {
        // The new text is laid out first; then the view goes back to its top-left corner.
        yield return new WaitForSeconds(0.05f);
        if (scroll != null) scroll.NormalizedPosition = new System.Numerics.Vector2(0, 1);
    }
}
