/*
 * Builds one game tile and connects it to a TutorialSelectionButton, which receives the presses of
 * the card and its pills and holds references to the parts that change. Build makes those parts
 * first, nests them under the root, then assigns them to the component's fields and hides the ones
 * that depend on the game's state. The three main pills, the download progress and the "coming
 * soon" plate occupy the same place at the bottom, so they are meant to be shown one at a time.
 */
using Brennik.App.Loca;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using static Brennik.App.Browser.BrowserKit;
using static Brennik.App.Loca.BrennikTheme;

namespace Brennik.App.Browser;

/// <summary>
/// The game tile's template: a card with the icon, the "new" or "update" badge, the title, the size,
/// and one control at the bottom (play, download, update), a download bar or a "coming soon" note.
/// </summary>
internal static class GameTileView
{
    /// <summary>
    /// Fits the icon with a margin of 12 on both sides: 12 + 286 + 12 = 310. Change it together
    /// with IconSize.
    /// </summary>
    public const float Width = 310;
    public const float Height = 560;
    public const float IconSize = 286;

    public static SceneObject Build()
    {
        var tile = new TutorialSelectionButton();
        // Negative insets let this plate reach 8 beyond the tile on each side, and the radius
        // grows by the same 8 so the rim keeps an even width around the corners. It comes first
        // among the root's children, ahead of the shadow and the card.
        var selected = Plate("bgButtons", RectLayout.Fill(-8, -8, -8, -8), Ember, CornerRadius + 8);
        // Not a raycast target, so a press on the picture is left to the card's button.
        var icon = new ImageView { Color = White, PreserveAspect = true, Saturation = 1, RaycastTarget = false };
        var badgeNew = Badge("iconNew", "TXT_BADGE_NEW", Ember);
        var badgeUpdate = Badge("iconUpdate", "TXT_BADGE_UPDATE", MustardDark);
        var title = TextOf("", 34, Walnut, TextAnchor.UpperLeft, FontStyle.Bold);
        title.BestFit = true;
        title.MinSize = 24;
        title.MaxSize = 34;
        var size = TextOf("", 28, Pebble);
        var play = Pill("btnStart", "play", tile, Controls(), "BTN_TILE_PLAY", Moss, MossDark, White);
        var download = Pill("btnDownload", "download", tile, Controls(), "BTN_TILE_DOWNLOAD", Ember, EmberDark, White);
        var update = Pill("btnUpdate", "update", tile, Controls(), "BTN_TILE_UPDATE", Mustard, MustardDark, Walnut);
        // A game of several parts (base game, expansions) offers its parts screen beside the size.
        var parts = Pill("btnParts", "parts", tile, RectLayout.TopLeft(Width - 20 - 130, IconSize + 110, 130, 50), "BTN_TILE_PARTS", Paper, PaperShade, Teal, 26, 25);
        // FillAmount draws the progress as a share of the track's width; it starts at 0 to agree
        // with the "0 %" text below.
        var bar = new ImageView { Color = Ember, CornerRadius = 14, Filled = true, FillMethod = FillMethod.Horizontal, FillAmount = 0, RaycastTarget = false };
        var percent = TextOf("0 %", 28, Teal, TextAnchor.MiddleRight, FontStyle.Bold);
        // Within the 80 high control area the texts take the top 40 and the track runs from 44 to
        // 72. The label stops 90 short of the right edge to leave room for the percentage.
        var progress = new SceneObject("progress")
        {
            Rect = Controls(),
            Children =
            {
                Label("Label", RectLayout.TopBand(40, left: 4, right: 90), 26, Pebble, TextAnchor.MiddleLeft, FontStyle.Regular, "TXT_TILE_LOADING", bestFit: true),
                new SceneObject("Percent") { Rect = RectLayout.TopBand(40, right: 4), Components = { percent } },
                new SceneObject("Track")
                {
                    Rect = RectLayout.BottomBand(28, bottom: 8),
                    Components = { new ImageView { Color = PaperShade, CornerRadius = 14, RaycastTarget = false } },
                    Children = { new SceneObject("Fill") { Rect = RectLayout.Stretch, Components = { bar } } },
                },
            },
        };
        var soon = Plate("comingSoon", Controls(), Paper, 40);
        soon.Children.Add(Label("Text", RectLayout.Fill(left: 10, right: 10), 28, Pebble, TextAnchor.MiddleCenter, FontStyle.Italic, "TXT_TILE_SOON", bestFit: true));

        // The tile component sits on the root while the open button sits on the card, so the
        // button names the tile as its receiver explicitly.
        var root = new SceneObject("Tile")
        {
            Rect = new RectLayout(),
            Components = { tile },
            Children =
            {
                selected,
                Plate("Shadow", RectLayout.Fill(top: 10, bottom: -10), PaperShade, CornerRadius),
                new SceneObject("Card")
                {
                    Rect = RectLayout.Stretch,
                    Components = { new ImageView { Color = Card, CornerRadius = CornerRadius }, new Button { Id = TutorialSelectionButton.OpenId, Receiver = tile } },
                    Children =
                    {
                        Plate("IconBack", RectLayout.TopBand(IconSize, top: 12, left: 12, right: 12), Paper, CornerRadius - 8),
                        new SceneObject("Icon") { Rect = RectLayout.TopBand(IconSize, top: 12, left: 12, right: 12), Components = { icon } },
                        badgeNew, badgeUpdate,
                        new SceneObject("Title") { Rect = RectLayout.TopBand(84, top: IconSize + 28, left: 20, right: 20), Components = { title } },
                        new SceneObject("Size") { Rect = RectLayout.TopBand(40, top: IconSize + 116, left: 20, right: 20), Components = { size } },
                        play, download, update, progress, soon, parts,
                    },
                },
            },
        };
        // TutorialSelectionButton works through these fields, so a part that is added or replaced
        // above has to be assigned here as well.
        tile.image = icon;
        tile.iconNew = badgeNew;
        tile.iconUpdate = badgeUpdate;
        tile.btnStart = play;
        tile.btnDownload = download;
        tile.btnUpdate = update;
        tile.bgButtons = selected;
        tile.textGameTitle = title;
        tile.textGameSize = size;
        tile.progressGroup = progress;
        tile.progressBar = bar;
        tile.textProgress = percent;
        tile.comingSoon = soon;
        tile.btnParts = parts;
        // A fresh tile shows only its card, icon, title and size. A new part that depends on state
        // belongs in this list, or it appears on tiles before their state is known.
        foreach (var o in new[] { badgeNew, badgeUpdate, play, download, update, progress, soon, selected, parts }) o.SetActive(false);
        return root;
    }

    /// <summary>
    /// Called once per control, so each asks for its own rectangle instead of sharing one instance.
    /// </summary>
    static RectLayout Controls() => RectLayout.BottomBand(80, bottom: 20, left: 20, right: 20);

    /// <summary>
    /// Both badges get the same spot in the upper left corner, so one would cover the other if both
    /// were active. The radius of 24 is half the height of 48, which rounds the ends fully.
    /// </summary>
    static SceneObject Badge(string name, string key, Raylib_cs.Color color)
    {
        var badge = Plate(name, RectLayout.TopLeft(24, 24, 150, 48), color, 24);
        badge.Children.Add(Label("Text", RectLayout.Fill(left: 8, right: 8, bottom: 2), 26, White, TextAnchor.MiddleCenter, FontStyle.Bold, key, bestFit: true));
        return badge;
    }
}
