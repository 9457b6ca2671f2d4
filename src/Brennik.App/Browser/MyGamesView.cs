/*
 * Builds the row that MyGames fills and switches on and off: a title, a masked sideways scroll
 * area and a hidden item template. Build does not create the MyGames component; it receives one
 * and sets its fields to the new objects. MyGames then instantiates the template once per complete
 * game, puts the copies into the strip, and hides title, scroll area and row while there is none.
 */
using System.Numerics;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using static Brennik.App.Browser.BrowserKit;
using static Brennik.App.Loca.BrennikTheme;

namespace Brennik.App.Browser;

/// <summary>The "my games" row: a title and a sideways-scrolling strip of the complete games' icons on a teal band.</summary>
internal static class MyGamesView
{
    public const float ItemWidth = 236;
    public const float ItemHeight = 300;

    public static SceneObject Build(MyGames myGames)
    {
        // Anchored and pivoted at the left edge, so the fitter widens the strip to the right as
        // items are added. Three items need 30 + 3 * 236 + 2 * 26 + 30 = 820.
        var strip = new SceneObject("Items")
        {
            Rect = new RectLayout { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0, 0.5f) },
            Components =
            {
                new HorizontalLayoutGroup { Spacing = 26, Padding = new Padding(30, 30, 0, 0), ChildForceExpandWidth = false, ChildControlHeight = true, ChildAlignment = TextAnchor.MiddleLeft },
                new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize },
            },
        };
        var scroll = new ScrollView { Content = strip, Horizontal = true, Vertical = false, MovementType = MovementType.Clamped };
        // The top inset of 100 clears the title, which takes 10 + 90. Of the row's 430 this leaves
        // 430 - 100 - 26 = 304, enough for an item of 300.
        var scrollObj = new SceneObject("Scroll")
        {
            Rect = RectLayout.Fill(top: 100, bottom: 26),
            Components = { new ImageView { Color = Clear }, new Mask { ShowGraphic = false }, scroll },
            Children = { strip },
        };
        var title = Label("Title", RectLayout.TopBand(90, top: 10, left: 34, right: 34), 46, White, TextAnchor.MiddleLeft, FontStyle.Bold, "TXT_MY_GAMES");
        var row = new SceneObject("MyGames")
        {
            Rect = new RectLayout(),
            Components = { new ImageView { Color = Teal, CornerRadius = CornerRadius }, new LayoutElement { PreferredHeight = ItemHeight + 130 } },
            Children = { title, scrollObj, BuildItem() },
        };
        // Looks the template up by the name BuildItem gives it, so both must change together;
        // without a template MyGames.CreateButtons makes no items.
        myGames.prefabButton = row.FindChild("MyGameItem");
        myGames.groupButtons = strip;
        myGames.objTitle = title;
        myGames.objScrollRect = scrollObj;
        myGames.objMyGames = row;
        return row;
    }

    /// <summary>
    /// The template is a child of the row and not of the strip, so it takes no space among the
    /// games, and CreateButtons, which destroys only its own copies, leaves it alone.
    /// </summary>
    static SceneObject BuildItem()
    {
        var item = new MyGameItem();
        var marker = new SetNewUpdateButtons();
        var image = new ImageView { Color = White, PreserveAspect = true, RaycastTarget = false };
        var title = TextOf("", 28, White, TextAnchor.UpperCenter, FontStyle.Bold);
        title.BestFit = true;
        title.MinSize = 20;
        title.MaxSize = 28;
        var badgeUpdate = Plate("iconUpdate", RectLayout.TopLeft(12, 12, 130, 44), Mustard, 22);
        badgeUpdate.Children.Add(Label("Text", RectLayout.Fill(left: 6, right: 6), 24, Walnut, TextAnchor.MiddleCenter, FontStyle.Bold, "TXT_BADGE_UPDATE", bestFit: true));
        var badgeNew = Plate("iconNew", RectLayout.TopLeft(12, 12, 130, 44), Ember, 22);
        // The icon is square: 236 - 24 = 212 high, and 236 - 12 - 12 = 212 wide. It ends at 224,
        // and the title band starts at 300 - 4 - 60 = 236.
        var obj = new SceneObject("MyGameItem")
        {
            Rect = new RectLayout(),
            Components = { new ImageView { Color = TealDark, CornerRadius = 24 }, new Button { Id = MyGameItem.ClickId, Receiver = item }, item, marker, new LayoutElement { PreferredWidth = ItemWidth, PreferredHeight = ItemHeight } },
            Children =
            {
                new SceneObject("Icon") { Rect = RectLayout.TopBand(ItemWidth - 24, top: 12, left: 12, right: 12), Components = { image } },
                new SceneObject("Title") { Rect = RectLayout.BottomBand(60, bottom: 4, left: 10, right: 10), Components = { title } },
                badgeUpdate, badgeNew,
            },
        };
        item.gameImage = image;
        item.gameTitle = title;
        marker.iconNew = badgeNew;
        marker.iconUpdate = badgeUpdate;
        // The template stays inactive; CreateButtons activates each copy after filling it and
        // placing it in the strip.
        obj.SetActive(false);
        return obj;
    }
}
