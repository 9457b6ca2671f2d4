/*
 * Builds the header bar's object tree and connects it to a HeaderMenu component, which decides at
 * run time what is visible. Buttons report to that component by id, except search, which is bound
 * to a method. The component switches the separate buttons, while a handler on its Rebuilt event
 * lets the fold-out card and its shadow follow. The tree comes back inactive, so it has to be
 * activated before the bar can show.
 */
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using static Brennik.App.App.ScreenKit;

namespace Brennik.App.App;

/// <summary>
/// The bar above the game list: the menu button on the left, the app's name, the search button on the
/// right, and below it the card of folded-out entries. The back button for the legal notice sits where
/// the notice's own back button is.
/// </summary>
internal static class HeaderMenuScreen
{
    public static SceneObject Build(LegalSelection legal, SceneObject? searchModule)
    {
        var menu = new HeaderMenu { legalSelection = legal, searchModule = searchModule };
        menu.id = ScreenID.headerMenu;
        // Named through the constant in CanvasSafeArea rather than a literal, so the child and the
        // component on the root agree on the name.
        var area = new SceneObject(CanvasSafeArea.SafeAreaChildName) { Rect = RectLayout.Stretch };
        var root = new SceneObject(ScreenID.headerMenu.ToString()) { Rect = RectLayout.Stretch, Components = { menu, new CanvasSafeArea() }, Children = { area } };
        root.SetActive(false);

        var buttonMenu = IconButton("buttonMenu", "menu", menu, RectLayout.TopLeft(40, 40, 120, 120), MenuGlyph());
        // Bound to OnClickSearch because HeaderMenu.OnClick has no case for "search"; sent there,
        // the press would only play the sound. Using nameof makes a rename of the method carry
        // over or fail to compile.
        var search = new Button { Id = "search", BoundTarget = menu, BoundMethod = nameof(HeaderMenu.OnClickSearch) };
        var buttonSearch = new SceneObject("buttonSearch")
        {
            Rect = RectLayout.At(1, 1, 120, 120, -40, -40),
            Components = { new ImageView { Color = TealDark, CornerRadius = 60 }, search },
            Children =
            {
                new SceneObject("Lens") { Rect = RectLayout.TopLeft(28, 26, 54, 54), Components = { new ImageView { Color = White, CornerRadius = 27, RaycastTarget = false } } },
                new SceneObject("Glass") { Rect = RectLayout.TopLeft(38, 36, 34, 34), Components = { new ImageView { Color = TealDark, CornerRadius = 17, RaycastTarget = false } } },
                Bar(72, 74, 26, 14),
                Bar(80, 82, 22, 14),
            },
        };

        // Makes one row of the fold-out card. The id is what HeaderMenu.OnClick receives and the
        // key names the label's text. The rectangle is left at its defaults because the card's
        // VerticalLayoutGroup places the rows, with 130 as their preferred height.
        SceneObject Entry(string name, string id, string key, string glyph) =>
            new(name)
            {
                Rect = new RectLayout(),
                Components = { new ImageView { Color = Card, CornerRadius = 12 }, EntryButton(menu, id), new LayoutElement { PreferredHeight = 130 } },
                Children =
                {
                    new SceneObject("Icon")
                    {
                        Rect = RectLayout.At(0, 0.5f, 84, 84, 36, 0),
                        Components = { new ImageView { Color = Teal, CornerRadius = 42, RaycastTarget = false } },
                        Children = { new SceneObject("Glyph") { Rect = RectLayout.Fill(bottom: 6), Components = { TextOf(glyph, 44, White, TextAnchor.MiddleCenter, FontStyle.Bold) } } },
                    },
                    Label("Text", key, RectLayout.Fill(left: 150, right: 30), 48, Walnut, TextAnchor.MiddleLeft),
                    new SceneObject("Line") { Rect = RectLayout.BottomBand(3, left: 150, right: 30), Components = { new ImageView { Color = PaperShade, RaycastTarget = false } } },
                },
            };
        var tutorial = Entry("buttonTutorial", "tutorial", "MENU_INTRO", "i");
        // The id differs from the object's name: OnClick knows this entry as "language", not
        // "setup".
        var setup = Entry("buttonSetup", "language", "MENU_LANGUAGE", "Aa");
        var credits = Entry("buttonCredits", "credits", "MENU_CREDITS", "©");
        var legalEntry = Entry("buttonLegal", "legal", "MENU_LEGAL", "§");
        // The height is four rows of 130 plus the padding of 20 above and below, 560 in all.
        // Another row needs the factor raised as well.
        var foldOut = new SceneObject("Menu")
        {
            Rect = RectLayout.TopLeft(30, HeaderHeight + 10, 640, 4 * 130 + 40),
            Components =
            {
                new ImageView { Color = Card, CornerRadius = Radius },
                new VerticalLayoutGroup { Spacing = 0, Padding = new Padding(0, 0, 20, 20), ChildForceExpandHeight = false },
            },
            Children = { tutorial, setup, credits, legalEntry },
        };

        var band = Header("Band", out var bandTitle);
        bandTitle.Value = "Brennik";
        bandTitle.FontSize = bandTitle.MaxSize = 72;
        // Placed left of the search button: 40 margin + 120 button + 20 gap = 180.
        // HeaderMenu.Rebuild keeps it hidden on every screen.
        var home = IconButton("buttonHome", "home", menu, RectLayout.At(1, 1, 120, 120, -180, -40), Glyph("•", 70));
        var group = new SceneObject("buttonGroup")
        {
            Rect = RectLayout.Stretch,
            Children =
            {
                band,
                buttonMenu, home, buttonSearch, foldOut,
            },
        };
        // Kept outside the group, because Rebuild hides the group while the legal notice is read,
        // which is just when this button must show.
        var back = IconButton("buttonBack", "back", menu, RectLayout.TopLeft(40, 40, 120, 120), Glyph("‹", 96));

        // Rebuild passes over null references, so a button not assigned here would keep its state
        // on every screen instead of following the bar.
        menu.buttonGroup = group;
        menu.buttonMenu = buttonMenu;
        menu.buttonHome = home;
        menu.buttonSearch = buttonSearch;
        menu.buttonTutorial = tutorial;
        menu.buttonSetup = setup;
        menu.buttonCredits = credits;
        menu.buttonLegal = legalEntry;
        menu.buttonBack = back;
        var foldShadow = ShadowOf(foldOut.Rect!);
        group.Children.Add(foldShadow);
        // Puts the shadow directly before the card. After the Add there are six children with the
        // card at index 4 and the shadow at 5; moving the shadow to 6 - 2 = 4 pushes the card to
        // 5, so it covers the shadow. This holds only while the card is the group's last child
        // before the Add.
        foldShadow.SetSiblingIndex(group.Children.Count - 2);
        // Rebuild hides the four entries but not the card around them, so without this handler an
        // empty card would stay on screen. It runs at the end of Rebuild, when the group already
        // has its new state.
        menu.Rebuilt += () =>
        {
            bool open = menu.unFold && group.ActiveSelf;
            foldOut.SetActive(open);
            foldShadow.SetActive(open);
        };
        area.Children.Add(group);
        area.Children.Add(back);
        return root;
    }

    /// <summary>
    /// The id must match a case in the receiver's OnClick; an unknown one opens no screen.
    /// </summary>
    static Button EntryButton(IClickReciever receiver, string id)
    {
        return new Button { Id = id, Receiver = receiver, Colors = new ColorTint(White, new Raylib_cs.Color(252, 240, 226, 255), new Raylib_cs.Color(240, 222, 200, 255), White) };
    }
}
