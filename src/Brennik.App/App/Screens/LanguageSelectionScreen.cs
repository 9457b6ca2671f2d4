/*
 * Builds the object tree of the language list and wires it to a new LanguageSelection, which
 * handles everything afterwards. Build turns each row of Languages into a card with a LocaName,
 * then hands title, buttons, scroll view and entries to the screen's fields. A click on a card
 * reaches LanguageSelection.OnClick with the locale code as its id and so ends in SetLanguage. The
 * fields must be filled before the screen starts or shows, because Start and Show work through
 * them.
 */
using System.Numerics;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using static Brennik.App.App.ScreenKit;

namespace Brennik.App.App;

/// <summary>The language list: the chosen language's own name as the title, one card per language, and "play".</summary>
internal static class LanguageSelectionScreen
{
    /// <summary>
    /// Id is the entry's locaID, the button's click id and the key into playWords. Start hides a
    /// card whose id is not in supportedBrennik, and an id of "play" or "back" would be taken by
    /// OnClick's own cases.
    /// </summary>
    static readonly (string Id, string Name, string Badge)[] Languages = { ("de", "Deutsch", "DE"), ("en", "English", "EN") };

    public static SceneObject Build(LegalSelection legal)
    {
        // "play" sets showButtons on this object, so it must be the one the legal notice was built
        // with.
        var screen = new LanguageSelection { legalSelection = legal };
        var root = Root(ScreenID.languageSelection, screen, out var area);
        var header = Header("Header", out var title);
        var back = IconButton("btnBack", "back", screen, RectLayout.TopLeft(40, 40, 120, 120), Glyph("‹", 96));
        header.Children.Add(back);

        var content = new SceneObject("Languages")
        {
            Rect = new RectLayout { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1) },
            Components =
            {
                new VerticalLayoutGroup { Spacing = 70, Padding = new Padding(190, 190, 60, 60), ChildForceExpandHeight = false, ChildAlignment = TextAnchor.UpperCenter },
                new ContentSizeFitter { VerticalFit = FitMode.PreferredSize },
            },
        };
        var names = new List<LocaName>();
        foreach (var (id, name, badge) in Languages)
        {
            var entry = new LocaName { locaID = id, locaName = name };
            var obj = ButtonOf("btn_" + id, id, screen, new RectLayout(), null, Card, PaperShade, Teal);
            // A selected card is scaled by 1.2, from 170 to 204 units high; the extra 34 fit into
            // the list's spacing of 70.
            obj.Components.Add(new LayoutElement { PreferredHeight = 170 });
            obj.Components.Add(entry);
            obj.Children.Add(new SceneObject("Badge")
            {
                Rect = RectLayout.At(0, 0.5f, 110, 110, 40, 5),
                Components = { new ImageView { Color = Teal, CornerRadius = 55, RaycastTarget = false } },
                Children = { new SceneObject("Code") { Rect = RectLayout.Fill(bottom: 6), Components = { TextOf(badge, 40, White, TextAnchor.MiddleCenter, FontStyle.Bold) } } },
            });
            // The badge ends at 40 + 110 = 150, so a left inset of 180 keeps the name 30 units
            // clear of it.
            obj.Children.Add(new SceneObject("Name") { Rect = RectLayout.Fill(left: 180, right: 40, bottom: 10), Components = { TextOf(name, 60, Walnut, TextAnchor.MiddleLeft, FontStyle.Bold) } });
            entry.button = obj.GetComponent<Button>();
            content.Children.Add(obj);
            names.Add(entry);
        }
        var scroll = new ScrollView { Content = content, MovementType = MovementType.Clamped };
        var play = ButtonOf("btnPlay", "play", screen, RectLayout.BottomBand(ButtonHeight, bottom: 120, left: 190, right: 190), null, Ember, EmberDark, White);
        // Starts empty and has no text key; SetLanguage writes the word from playWords.
        var playLabel = TextOf("", 52, White, TextAnchor.MiddleCenter, FontStyle.Bold);
        play.Children.Add(new SceneObject("Text") { Rect = RectLayout.Fill(left: 20, right: 20, bottom: 10), Components = { playLabel } });
        screen.playLabel = playLabel;

        screen.titleText = title;
        screen.noSelectionTitle = MainScene.LanguageTitle;
        screen.btnBack = back;
        screen.btnPlay = play;
        screen.scrollRect = scroll;
        screen.locaNames = names.ToArray();

        area.Children.Add(header);
        // The hint ends at HeaderHeight + 170, 30 units above the scroll view.
        area.Children.Add(new SceneObject("Hint") { Rect = RectLayout.TopBand(120, top: HeaderHeight + 50, left: Margin, right: Margin), Components = { TextOf("Wähle deine Sprache · Choose your language", 44, Pebble, TextAnchor.MiddleCenter) } });
        area.Children.Add(new SceneObject("Scroll View")
        {
            Rect = RectLayout.Fill(top: HeaderHeight + 200, bottom: 320),
            Components = { new ImageView { Color = new Raylib_cs.Color(0, 0, 0, 0) }, new Mask(), scroll },
            Children = { content },
        });
        area.Children.Add(play);
        return root;
    }
}
