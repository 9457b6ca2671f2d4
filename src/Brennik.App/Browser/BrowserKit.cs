using System.Numerics;
using Brennik.App.Loca;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Color = Raylib_cs.Color;

namespace Brennik.App.Browser;

/// <summary>
/// Pieces the browser's screens share, in the edition's look (canvas units of the 1080 x 1920
/// reference): pill buttons with a darker lip, rounded plates, labels and a top-anchored column.
/// </summary>
internal static class BrowserKit
{
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Text TextOf(string value, float size, Color color, TextAnchor alignment = TextAnchor.MiddleLeft, FontStyle style = FontStyle.Regular) =>
        new() { Value = value, FontSize = size, Color = color, Alignment = alignment, Style = style, LineSpacing = 1.1f, RaycastTarget = false };

    /// <summary>A text object; with <paramref name="key"/> it shows that app text and follows the language.</summary>
    public static SceneObject Label(string name, RectLayout rect, float size, Color color, TextAnchor alignment = TextAnchor.MiddleLeft,
        FontStyle style = FontStyle.Regular, string? key = null, bool bestFit = false)
    {
        var text = TextOf("", size, color, alignment, style);
        if (bestFit)
        {
            text.BestFit = true;
            text.MaxSize = (int)size;
            text.MinSize = (int)(size * 0.6f);
        }
        var obj = new SceneObject(name) { Rect = rect, Components = { text } };
        if (key != null) obj.Components.Add(new LocaText { id = key });
        return obj;
    }

    public static SceneObject Plate(string name, RectLayout rect, Color color, float radius, bool raycast = false) =>
        new(name) { Rect = rect, Components = { new ImageView { Color = color, CornerRadius = radius, RaycastTarget = raycast } } };

    /// <summary>A pill button: a rounded face over a darker lip; the press goes to <paramref name="receiver"/> as <paramref name="id"/>.</summary>
    public static SceneObject Pill(string name, string id, IButtonReceiver? receiver, RectLayout rect, string? labelKey,
        Color face, Color lip, Color label, float fontSize = 34, float radius = 40)
    {
        var obj = new SceneObject(name)
        {
            Rect = rect,
            Components = { new ImageView { Color = lip, CornerRadius = radius }, new Button { Id = id, Receiver = receiver } },
            Children = { Plate("Face", RectLayout.Fill(bottom: 6), face, radius) },
        };
        if (labelKey != null)
            obj.Children.Add(Label("Text", RectLayout.Fill(left: 14, right: 14, bottom: 8), fontSize, label, TextAnchor.MiddleCenter, FontStyle.Bold, labelKey, bestFit: true));
        return obj;
    }

    /// <summary>A column anchored at the top of its parent that grows with its children (the content of a vertical scroll view).</summary>
    public static SceneObject Column(string name, float spacing, Padding padding) => new(name)
    {
        Rect = new RectLayout { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1) },
        Components =
        {
            new VerticalLayoutGroup { Spacing = spacing, Padding = padding, ChildForceExpandHeight = false, ChildAlignment = TextAnchor.UpperCenter },
            new ContentSizeFitter { VerticalFit = FitMode.PreferredSize },
        },
    };

    /// <summary>A clipped, vertically scrolling area over <paramref name="content"/>.</summary>
    public static SceneObject VerticalScroll(string name, RectLayout rect, SceneObject content, out ScrollView scroll)
    {
        scroll = new ScrollView { Content = content, MovementType = MovementType.Clamped, Horizontal = false, Vertical = true };
        return new SceneObject(name) { Rect = rect, Components = { new ImageView { Color = Clear }, new Mask { ShowGraphic = false }, scroll }, Children = { content } };
    }
}
