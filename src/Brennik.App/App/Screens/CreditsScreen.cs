/*
 * Builds the object tree of the credits screen in code and wires it to a Credits component. Build
 * creates the header, one logo per language and the text field, then hands title, text and logos
 * to the component, which fills and switches them when it runs. Die draws the small dice that
 * decorate each logo.
 */
using Brennik.App.Loca;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using static Brennik.App.App.ScreenKit;

namespace Brennik.App.App;

/// <summary>The credits: the logo of the current language on a card, the credits text below, back in the header.</summary>
internal static class CreditsScreen
{
    /// <summary>
    /// Each entry becomes one logo object; its code ends up as the langID by which Credits picks
    /// the logo to show.
    /// </summary>
    static readonly (string Lang, string Tagline)[] Logos = { ("de", "Dein Spielbegleiter"), ("en", "Your game companion") };

    public static SceneObject Build(TestModeManager testMode)
    {
        var screen = new Credits();
        var root = Root(ScreenID.credits, screen, out var area);
        var header = Header("Header", out var title);
        header.Children.Add(IconButton("btnBack", "back", screen, RectLayout.TopLeft(40, 40, 120, 120), Glyph("‹", 96)));

        // Kept in a variable because the card and its shadow must share the same rectangle.
        var cardRect = RectLayout.Fill(left: Margin, right: Margin, top: HeaderHeight + 50, bottom: 120);
        var card = CardOf("Card", cardRect);
        var logos = new List<LocaLogo>();
        foreach (var (lang, tagline) in Logos)
        {
            // The image is both the logo's background and the reference stored in LocaLogo below,
            // so it has to be created before the object that holds it.
            var image = new ImageView { Color = Ember, CornerRadius = 40, RaycastTarget = false };
            card.Children.Add(new SceneObject("Logo_" + lang)
            {
                Rect = RectLayout.TopBand(420, top: 50, left: 50, right: 50),
                Components = { image },
                Children =
                {
                    new SceneObject("Lip") { Rect = RectLayout.BottomBand(14), Components = { new ImageView { Color = EmberDark, CornerRadius = 7, RaycastTarget = false } } },
                    Die(70, 80, 1), Die(150, 210, 2),
                    new SceneObject("Name") { Rect = RectLayout.Fill(left: 300, top: 70, bottom: 190), Components = { TextOf("Brennik", 112, White, TextAnchor.MiddleLeft, FontStyle.Bold) } },
                    new SceneObject("Tagline") { Rect = RectLayout.Fill(left: 305, right: 20, top: 240, bottom: 80), Components = { TextOf(tagline, 44, White, TextAnchor.MiddleLeft) } },
                },
            });
            logos.Add(new LocaLogo { langID = lang, image = image });
        }
        // Starts empty, since Credits.ShowTexts sets the value. The field begins at 540 in the
        // card, 70 below the logo, which ends at 50 + 420 = 470.
        var text = TextOf("", 46, Walnut, TextAnchor.UpperCenter);
        card.Children.Add(new SceneObject("CreditsText") { Rect = RectLayout.Fill(left: 60, right: 60, top: 540, bottom: 60), Components = { text } });

        // The hidden switch to the test catalogue: five quick taps on the title.
        title.RaycastTarget = true;
        // Sends "testmode" to the TestModeManager, not to the Credits screen. The lookup relies on
        // the header having a child named "Title"; without one, this line throws while the screen
        // is being built.
        header.FindChild("Title")!.Components.Add(new Button { Id = "testmode", Receiver = testMode, Colors = ColorTint.None });
        // Credits skips a null title or text silently, so a forgotten assignment here shows as
        // missing words, not as an error.
        screen.title = title;
        screen.credits = text;
        screen.locaLogos = logos.ToArray();
        area.Children.Add(header);
        // Added before the card, so that the card is the later sibling and covers its shadow.
        area.Children.Add(ShadowOf(cardRect));
        area.Children.Add(card);
        return root;
    }

    /// <summary>A small white die face with <paramref name="pips"/> pips (1 or 2) at (x, y) of the logo.</summary>
    static SceneObject Die(float x, float y, int pips)
    {
        var die = new SceneObject("Die") { Rect = RectLayout.TopLeft(x, y, 130, 130), Components = { new ImageView { Color = White, CornerRadius = 26, RaycastTarget = false } } };
        // Takes the pip's centre and subtracts half its size of 28: Pip(65, 65) starts at 51 and
        // ends at 79, the middle of the 130 wide face. The two-pip face uses 38 and 92, each 27
        // from that middle.
        void Pip(float px, float py) => die.Children.Add(new SceneObject("Pip") { Rect = RectLayout.TopLeft(px - 14, py - 14, 28, 28), Components = { new ImageView { Color = Ember, CornerRadius = 14, RaycastTarget = false } } });
        if (pips == 1) Pip(65, 65);
        else { Pip(38, 38); Pip(92, 92); }
        return die;
    }
}
