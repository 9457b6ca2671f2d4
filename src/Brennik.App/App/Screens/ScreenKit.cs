using System.Numerics;
using Brennik.App.Loca;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Color = Raylib_cs.Color;

namespace Brennik.App.App;

/// <summary>
/// The shared pieces of the start-up and menu screens, in the edition's look: warm paper, a deep teal
/// header band, white cards with round corners, ember-orange main buttons and teal secondary ones.
/// Sizes are canvas units on the 1080 x 1920 reference canvas.
/// </summary>
internal static class ScreenKit
{
    public static readonly Color Paper = BrennikTheme.Paper;
    public static readonly Color PaperShade = BrennikTheme.PaperShade;
    public static readonly Color Card = BrennikTheme.Card;
    public static readonly Color Teal = BrennikTheme.Teal;
    public static readonly Color TealDark = BrennikTheme.TealDark;
    public static readonly Color Ember = BrennikTheme.Ember;
    public static readonly Color EmberDark = BrennikTheme.EmberDark;
    public static readonly Color Mustard = BrennikTheme.Mustard;
    public static readonly Color Walnut = BrennikTheme.Walnut;
    public static readonly Color Pebble = BrennikTheme.Pebble;
    public static readonly Color White = BrennikTheme.White;

    public const float Radius = BrennikTheme.CornerRadius;
    public const float HeaderHeight = MainScene.HeaderHeight;
    public const float ButtonHeight = 140;
    public const float Margin = 60;

    /// <summary>
    /// A screen's root: stretched over the canvas, inactive until shown, with the themed background;
    /// the content goes into <paramref name="safeArea"/>, which keeps clear of notches.
    /// </summary>
    public static SceneObject Root(ScreenID id, IScreen screen, out SceneObject safeArea, Color? background = null)
    {
        screen.id = id;
        safeArea = new SceneObject(CanvasSafeArea.SafeAreaChildName) { Rect = RectLayout.Stretch };
        var back = background == null
            ? new ImageView { Sprite = BrennikTheme.Shared.Find(GfxID.backgroundGames), RaycastTarget = false }
            : new ImageView { Color = background.Value, RaycastTarget = false };
        var root = new SceneObject(id.ToString())
        {
            Rect = RectLayout.Stretch,
            Components = { screen, new CanvasSafeArea() },
            Children = { new SceneObject("Background") { Rect = RectLayout.Stretch, Components = { back } }, safeArea },
        };
        root.SetActive(false);
        return root;
    }

    /// <summary>The teal bar at the top with a centred title; it reaches up behind a notch.</summary>
    public static SceneObject Header(string name, out Text title, string? key = null)
    {
        title = TextOf("", 66, White, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.BestFit = true;
        title.MinSize = 36;
        title.MaxSize = 66;
        var titleObj = new SceneObject("Title") { Rect = RectLayout.Fill(left: 180, right: 180), Components = { title } };
        if (key != null) titleObj.Components.Add(new LocaText { id = key });
        return new SceneObject(name)
        {
            Rect = RectLayout.TopBand(HeaderHeight),
            Children =
            {
                new SceneObject("Backdrop") { Rect = RectLayout.Fill(top: -HeaderHeight * 3, bottom: HeaderHeight / 2), Components = { new ImageView { Color = Teal, RaycastTarget = false } } },
                new SceneObject("Bar") { Rect = RectLayout.Stretch, Components = { new ImageView { Sprite = BrennikTheme.Shared.Find(GfxID.backgroundHeader), RaycastTarget = false } } },
                titleObj,
            },
        };
    }

    public static Text TextOf(string value, float size, Color color, TextAnchor alignment = TextAnchor.UpperLeft, FontStyle style = FontStyle.Regular) =>
        new() { Value = value, FontSize = size, Color = color, Alignment = alignment, Style = style, LineSpacing = 1.15f };

    /// <summary>A text object showing the text of <paramref name="key"/>.</summary>
    public static SceneObject Label(string name, string key, RectLayout rect, float size, Color color, TextAnchor alignment = TextAnchor.UpperLeft, FontStyle style = FontStyle.Regular) =>
        new(name) { Rect = rect, Components = { TextOf("", size, color, alignment, style), new LocaText { id = key } } };

    /// <summary>A white card with round corners and a soft shadow below.</summary>
    public static SceneObject CardOf(string name, RectLayout rect, params SceneObject[] children)
    {
        var card = new SceneObject(name) { Rect = rect, Components = { new ImageView { Color = Card, CornerRadius = Radius } } };
        foreach (var c in children) card.Children.Add(c);
        return card;
    }

    /// <summary>A shadow plate behind a card: the same rectangle moved down a little.</summary>
    public static SceneObject ShadowOf(RectLayout rect)
    {
        var r = rect.Clone();
        r.OffsetMin += new Vector2(0, -10);
        r.OffsetMax += new Vector2(0, -10);
        return new SceneObject("Shadow") { Rect = r, Components = { new ImageView { Color = PaperShade, CornerRadius = Radius, RaycastTarget = false } } };
    }

    /// <summary>
    /// A pressable button with a label: a darker lip below a rounded face, like a game piece. The click
    /// goes to <paramref name="receiver"/> as <paramref name="id"/>.
    /// </summary>
    public static SceneObject ButtonOf(string name, string id, IClickReciever receiver, RectLayout rect, string? labelKey,
        Color face, Color lip, Color labelColor, float fontSize = 52)
    {
        var button = new Button { Id = id, Receiver = receiver };
        var obj = new SceneObject(name)
        {
            Rect = rect,
            Components = { new ImageView { Color = lip, CornerRadius = Radius }, button },
            Children =
            {
                new SceneObject("Face") { Rect = RectLayout.Fill(bottom: 10), Components = { new ImageView { Color = face, CornerRadius = Radius, RaycastTarget = false } } },
            },
        };
        if (labelKey != null)
            obj.Children.Add(Label("Text", labelKey, RectLayout.Fill(left: 20, right: 20, bottom: 10), fontSize, labelColor, TextAnchor.MiddleCenter, FontStyle.Bold));
        return obj;
    }

    public static SceneObject Primary(string name, string id, IClickReciever receiver, RectLayout rect, string labelKey) =>
        ButtonOf(name, id, receiver, rect, labelKey, Ember, EmberDark, White);

    public static SceneObject Secondary(string name, string id, IClickReciever receiver, RectLayout rect, string labelKey) =>
        ButtonOf(name, id, receiver, rect, labelKey, Card, PaperShade, Teal);

    /// <summary>A round icon button in the header (back, menu): a light disc with a glyph drawn from bars.</summary>
    public static SceneObject IconButton(string name, string id, IClickReciever receiver, RectLayout rect, params SceneObject[] glyph)
    {
        var button = new Button { Id = id, Receiver = receiver };
        var obj = new SceneObject(name)
        {
            Rect = rect,
            Components = { new ImageView { Color = TealDark, CornerRadius = 60 }, button },
        };
        foreach (var g in glyph) obj.Children.Add(g);
        return obj;
    }

    /// <summary>A white bar of a glyph, its top left at (x, y) of its button.</summary>
    public static SceneObject Bar(float x, float y, float length, float thickness) => new("Bar")
    {
        Rect = RectLayout.TopLeft(x, y, length, thickness),
        Components = { new ImageView { Color = White, CornerRadius = thickness / 2, RaycastTarget = false } },
    };

    /// <summary>A glyph drawn as a character ("‹", "×") centred on its button.</summary>
    public static SceneObject Glyph(string character, float size) => new("Glyph")
    {
        Rect = RectLayout.Fill(bottom: size * 0.12f),
        Components = { TextOf(character, size, White, TextAnchor.MiddleCenter, FontStyle.Bold) },
    };

    /// <summary>The three bars of a menu button of 120 x 120.</summary>
    public static SceneObject[] MenuGlyph() => new[] { Bar(32, 36, 56, 10), Bar(32, 55, 56, 10), Bar(32, 74, 56, 10) };
}
