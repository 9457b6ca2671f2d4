/*
 * Builds the widget tree that PackageParts works on. Build lays out the header, hint and scrolling
 * list, then hands the title, the list and a hidden row template to the screen component, which
 * copies the template for each part. The child names and the "back" id are the contract between
 * the two: PackageParts finds widgets by these names, and a renamed one would silently stop being
 * updated.
 */
using Brennik.App.App;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using static Brennik.App.Browser.BrowserKit;
using static Brennik.App.Loca.BrennikTheme;

namespace Brennik.App.Browser;

/// <summary>The parts screen's tree: header with back and the game's title, a hint, and one card per part.</summary>
internal static class PackagePartsScreen
{
    public static SceneObject Build()
    {
        var screen = new PackageParts();
        var root = ScreenKit.Root(ScreenID.download, screen, out var area);
        var header = ScreenKit.Header("Header", out var title);
        // PackageParts.OnClick compares with this exact id to return to the game list.
        header.Children.Add(ScreenKit.IconButton("btnBack", "back", screen, RectLayout.TopLeft(40, 40, 120, 120), ScreenKit.Glyph("‹", 96)));
        var list = Column("Parts", 26, new Padding(40, 40, 20, 120));
        area.Children.Add(header);
        // The hint starts 20 below the header and is 110 high, so it ends at 130; the scroll area
        // below starts at 140, which leaves a gap of 10.
        area.Children.Add(Label("Hint", RectLayout.TopBand(110, top: MainScene.HeaderHeight + 20, left: 60, right: 60), 40, Pebble, TextAnchor.MiddleLeft, FontStyle.Regular, "SCREEN_DOWNLOAD_HINT", bestFit: true));
        area.Children.Add(VerticalScroll("Scroll", RectLayout.Fill(top: MainScene.HeaderHeight + 140), list, out _));
        var template = Row();
        // Hidden and placed under the root, not in the list, so the template never appears as a
        // row; PackageParts switches each copy on.
        template.SetActive(false);
        root.Children.Add(template);
        // Needed before the screen is first shown: without the list or the template PackageParts
        // builds no rows.
        screen.textTitle = title;
        screen.groupParts = list;
        screen.partTemplate = template;
        return root;
    }

    static SceneObject Row()
    {
        // Starts empty; PackageParts.Refresh finds it through Progress, Track and Fill and sets
        // FillAmount between 0 and 1.
        var bar = new ImageView { Color = Ember, CornerRadius = 14, Filled = true, FillMethod = FillMethod.Horizontal, FillAmount = 0, RaycastTarget = false };
        var title = TextOf("", 46, Walnut, TextAnchor.MiddleLeft, FontStyle.Bold);
        // Lets a long part title shrink from 46 down to 30 to fit its band.
        title.BestFit = true;
        title.MinSize = 30;
        title.MaxSize = 46;
        // The two buttons, the ready mark and the progress bar share one place at the right edge,
        // which works because Refresh shows at most one of them. They are 260 wide and set in by
        // 36, together 296, so the right inset of 330 keeps title and size clear of them. The id
        // "part" is only a placeholder that PackageParts.Build replaces with the numbered one.
        return new SceneObject("PartTemplate")
        {
            Rect = new RectLayout(),
            Components = { new ImageView { Color = Card, CornerRadius = CornerRadius }, new LayoutElement { PreferredHeight = 200 } },
            Children =
            {
                new SceneObject("Title") { Rect = RectLayout.TopBand(80, top: 26, left: 40, right: 330), Components = { title } },
                new SceneObject("Size") { Rect = RectLayout.TopBand(56, top: 110, left: 40, right: 330), Components = { TextOf("", 36, Pebble) } },
                Pill("btnDownload", "part", null, RectLayout.At(1, 0.5f, 260, 96, -36, 0), "BTN_TILE_DOWNLOAD", Ember, EmberDark, White, 38, 48),
                Pill("btnUpdate", "part", null, RectLayout.At(1, 0.5f, 260, 96, -36, 0), "BTN_TILE_UPDATE", Mustard, MustardDark, Walnut, 38, 48),
                new SceneObject("Ready")
                {
                    Rect = RectLayout.At(1, 0.5f, 260, 86, -36, 0),
                    Components = { new ImageView { Color = Moss, CornerRadius = 43, RaycastTarget = false } },
                    Children = { Label("Text", RectLayout.Fill(left: 16, right: 16, bottom: 4), 34, White, TextAnchor.MiddleCenter, FontStyle.Bold, "TXT_PART_READY", bestFit: true) },
                },
                new SceneObject("Progress")
                {
                    Rect = RectLayout.At(1, 0.5f, 260, 28, -36, 0),
                    Children =
                    {
                        new SceneObject("Track")
                        {
                            // The track fills the Progress object and the bar fills the track, so
                            // the share shown depends on FillAmount alone and not on a changing
                            // width.
                            Rect = RectLayout.Stretch,
                            Components = { new ImageView { Color = PaperShade, CornerRadius = 14, RaycastTarget = false } },
                            Children = { new SceneObject("Fill") { Rect = RectLayout.Stretch, Components = { bar } } },
                        },
                    },
                },
            },
        };
    }
}
