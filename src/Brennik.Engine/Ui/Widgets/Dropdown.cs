using System.Numerics;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Raylib_cs;

namespace Brennik.Engine.Ui;

/// <summary>
/// A choice among <see cref="Options"/>: the caption shows the chosen one; a click opens a list over
/// everything else (below the widget, or above when there is no room; scrolled when long), a click on an
/// item chooses it and closes the list, a click beside the list closes it. The list is built on the
/// canvas root while open ("Dropdown List" with items "Content/Item 0", "Content/Item 1", …, a
/// "Dropdown Frame" around it and a "Blocker" behind).
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, IShownText
{
    int value;
    SceneObject? list, blocker, frame;

    public List<string> Options { get; set; } = new();

    /// <summary>Shows the chosen option.</summary>
    public Text? CaptionText { get; set; }

    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>Items shown before the list scrolls.</summary>
    public int VisibleItems { get; set; } = 6;

    /// <summary>Item height in canvas units; 0 uses the widget's own height.</summary>
    public float ItemHeight { get; set; }

    public float FontSize { get; set; } = 40;
    public Color ListColor { get; set; } = new(250, 250, 250, 255);
    public Color ItemTextColor { get; set; } = new(30, 30, 30, 255);
    public Color SelectedItemColor { get; set; } = new(210, 225, 250, 255);

    /// <summary>The line around the open list (transparent for none).</summary>
    public Color FrameColor { get; set; } = new(0, 0, 0, 60);

    /// <summary>The chosen option's text.</summary>
    public string? ShownText => Options.Count > 0 ? Options[Math.Clamp(value, 0, Options.Count - 1)] : null;

    public event Action<int>? ValueChanged;

    [Transient] public bool IsExpanded => list != null;

    public void SetValueWithoutNotify(int v) => Set(v, false);

    protected override void Start() => ShowCaption();

    /// <summary>Re-reads <see cref="Options"/> after code changed the list.</summary>
    public void RefreshShownValue()
    {
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        ShowCaption();
    }

    void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        if (v == value) { ShowCaption(); return; }
        value = v;
        ShowCaption();
        if (!notify) return;
        try { ValueChanged?.Invoke(v); }
        catch (Exception ex) { Log.Error("Dropdown '" + Name + "' listener failed: " + ex); }
    }

    void ShowCaption()
    {
        if (CaptionText != null) CaptionText.Value = Options.Count > 0 ? Options[Math.Clamp(value, 0, Options.Count - 1)] : "";
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (IsExpanded || Object.Rect == null || Options.Count == 0) return;
        var canvas = Canvas.Of(Object);
        if (canvas == null) return;
        var root = canvas.Object;
        var own = Object.Rect.Computed;
        float scale = Object.Rect.Scale;
        float itemH = ItemHeight > 0 ? ItemHeight : own.Height / (scale == 0 ? 1 : scale);
        int shown = Math.Min(Options.Count, Math.Max(1, VisibleItems));
        float listH = shown * itemH;
        float canvasH = canvas.Size.Y;
        float top = canvasH - own.Y;
        if (own.Y - listH < 0 && own.Y + own.Height + listH <= canvasH) top = canvasH - (own.Y + own.Height) - listH;

        blocker = new SceneObject("Blocker")
        {
            Rect = RectLayout.Stretch,
            Components = { new ImageView { Color = new Color(0, 0, 0, 0) }, new Button { Colors = ColorTint.None } },
        };
        blocker.GetComponent<Button>()!.Clicked += Hide;
        var content = new SceneObject("Content")
        {
            Rect = new RectLayout { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1) },
            Components = { new VerticalLayoutGroup { ChildForceExpandHeight = false }, new ContentSizeFitter { VerticalFit = FitMode.PreferredSize } },
        };
        list = new SceneObject("Dropdown List")
        {
            Rect = RectLayout.TopLeft(own.X, top, own.Width, listH),
            Components = { new ImageView { Color = ListColor, RaycastTarget = true }, new Mask(), new ScrollView { Content = content, MovementType = MovementType.Clamped } },
            Children = { content },
        };
        for (int i = 0; i < Options.Count; i++)
        {
            int index = i;
            var item = new SceneObject("Item " + i)
            {
                Rect = new RectLayout(),
                Components =
                {
                    new ImageView { Color = i == value ? SelectedItemColor : ListColor },
                    new Button(),
                    new LayoutElement { PreferredHeight = itemH },
                },
                Children =
                {
                    new SceneObject("Text")
                    {
                        Rect = RectLayout.Fill(left: 24, right: 24),
                        Components = { new Text { Value = Options[i], FontSize = FontSize, Color = ItemTextColor, Alignment = TextAnchor.MiddleLeft, RichText = false } },
                    },
                },
            };
            item.GetComponent<Button>()!.Clicked += () => Choose(index);
            item.SetParent(content);
        }
        frame = new SceneObject("Dropdown Frame")
        {
            Rect = RectLayout.TopLeft(own.X - 3, top - 3, own.Width + 6, listH + 6),
            Components = { new ImageView { Color = FrameColor, CornerRadius = 6, RaycastTarget = false } },
        };
        blocker.SetParent(root);
        frame.SetParent(root);
        list.SetParent(root);
        canvas.ForceUpdate();
        if (list.GetComponent<ScrollView>() is { } sv && value >= shown)
            sv.VerticalNormalizedPosition = 1 - value / (float)Math.Max(1, Options.Count - shown);
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        list?.Destroy();
        blocker?.Destroy();
        frame?.Destroy();
        list = null;
        blocker = null;
        frame = null;
    }

    void Choose(int index)
    {
        Hide();
        Value = index;
    }
}
