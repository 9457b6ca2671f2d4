/*
 * Builds the legal notice around a LegalSelection made by the caller, because the language list
 * holds the same object and sets its showButtons. The tree starts without notice text:
 * LegalSelection.Show fills the three sections, switches the buttons and calls layoutForButtons.
 * That callback, defined here, moves the lower edge of card and shadow, so Build has to assign it
 * along with the other fields before the first Show.
 */
using System.Numerics;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Color = Raylib_cs.Color;
using static Brennik.App.App.ScreenKit;

namespace Brennik.App.App;

/// <summary>The legal notice: three sections in a scrolling card with a scrollbar, quit and accept below.</summary>
internal static class LegalSelectionScreen
{
    public static SceneObject Build(LegalSelection screen)
    {
        var root = Root(ScreenID.legalSelection, screen, out var area);
        var header = Header("Header", out var title);
        var back = IconButton("btnBack", "back", screen, RectLayout.TopLeft(40, 40, 120, 120), Glyph("‹", 96));
        header.Children.Add(back);
        screen.btnBack = back;

        // Returns the Text for the screen to fill and passes out the object that carries it, which
        // goes into the scrolling content.
        Text Section(out SceneObject obj, string name)
        {
            var t = TextOf("", 42, Walnut);
            obj = new SceneObject(name) { Rect = new RectLayout(), Components = { t } };
            return t;
        }
        var t1 = Section(out var o1, "Text1");
        var t2 = Section(out var o2, "Text2");
        var t3 = Section(out var o3, "Text3");
        // Anchored and pivoted at the top edge, so the content grows downwards when the fitter
        // takes its height from the texts.
        var content = new SceneObject("Content")
        {
            Rect = new RectLayout { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1) },
            Components =
            {
                new VerticalLayoutGroup { Spacing = 50, Padding = new Padding(50, 50, 50, 60), ChildForceExpandHeight = false },
                new ContentSizeFitter { VerticalFit = FitMode.PreferredSize },
            },
            Children = { o1, o2, o3 },
        };
        var scroll = new ScrollView { Content = content, MovementType = MovementType.Clamped };
        var handle = new SceneObject("Handle") { Rect = new RectLayout(), Components = { new ImageView { Color = Teal, CornerRadius = 9 } } };
        var bar = new Scrollbar { Handle = handle };
        scroll.VerticalScrollbar = bar;

        // The bottom of 330 is the layout with buttons and has to agree with the value in
        // layoutForButtons.
        var cardRect = RectLayout.Fill(left: Margin, right: Margin, top: HeaderHeight + 50, bottom: 330);
        // The text area stops 40 units from the right edge; the scrollbar, 18 wide and inset by
        // 22, fills 22 to 40 and so just meets it.
        var panel = CardOf("panel", cardRect,
            new SceneObject("Scroll View")
            {
                Rect = RectLayout.Fill(right: 40, top: 10, bottom: 10),
                Components = { new ImageView { Color = new Color(0, 0, 0, 0) }, new Mask(), scroll },
                Children = { content },
            },
            new SceneObject("Scrollbar")
            {
                Rect = RectLayout.RightBand(18, right: 22, top: 40, bottom: 40),
                Components = { new ImageView { Color = PaperShade, CornerRadius = 9 }, bar },
                Children = { handle },
            });

        var quit = Secondary("btnQuit", "quit", screen, RectLayout.At(0, 0, 450, ButtonHeight, Margin, 120), "TXT_QUIT");
        // The id is matched with its capital letter in LegalSelection.OnClick; "accept" would fall
        // through the switch.
        var accept = Primary("btnAccept", "Accept", screen, RectLayout.At(1, 0, 450, ButtonHeight, -Margin, 120), "TXT_ACCEPT");

        screen.titleText = title;
        screen.legalText1 = t1;
        screen.legalText2 = t2;
        screen.legalText3 = t3;
        screen.btnQuit = quit;
        screen.btnAccept = accept;
        screen.panel = panel;
        screen.scrollRect = scroll;
        screen.scrollBar = bar;

        area.Children.Add(header);
        var shadow = ShadowOf(cardRect);
        // Runs on every Show and sets both cases, so the card can shrink again after a reading
        // visit. Only the lower edge moves, as X is carried over; the shadow stays 10 units lower,
        // at 320 or 110.
        screen.layoutForButtons = withButtons =>
        {
            float bottom = withButtons ? 330 : 120;
            panel.Rect!.OffsetMin = new Vector2(panel.Rect.OffsetMin.X, bottom);
            shadow.Rect!.OffsetMin = new Vector2(shadow.Rect.OffsetMin.X, bottom - 10);
            panel.Runtime?.Invalidate();
        };
        // Added before the panel so that the card is drawn over its shadow.
        area.Children.Add(shadow);
        area.Children.Add(panel);
        area.Children.Add(quit);
        area.Children.Add(accept);
        return root;
    }
}
