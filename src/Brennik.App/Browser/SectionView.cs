/*
 * Builds one section of the game list as an object tree with a TutorialSelectionSection on its
 * root. Build makes that component first, because the header and the keyword chip both send their
 * presses to it, told apart by button id. It then assembles header, grid and tile template, and
 * stores references to them in the component, which would otherwise have nothing to fill or fold.
 */
using System.Numerics;
using Brennik.App.Loca;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using static Brennik.App.Browser.BrowserKit;
using static Brennik.App.Loca.BrennikTheme;

namespace Brennik.App.Browser;

/// <summary>
/// A section's template: the header (title with the count, the keyword chip, the fold arrow) above a
/// grid of game tiles, three to a row; the tile template waits inactive beside the grid.
/// </summary>
internal static class SectionView
{
    public const float HeaderHeight = 110;

    public static SceneObject Build()
    {
        var section = new TutorialSelectionSection();
        var title = TextOf("", 50, Walnut, TextAnchor.MiddleLeft, FontStyle.Bold);
        title.BestFit = true;
        title.MinSize = 32;
        title.MaxSize = 50;
        // Not a raycast target, so a press on the arrow goes through to the header's button and
        // folds the section.
        var arrow = new ImageView { Color = White, PreserveAspect = true, RaycastTarget = false };
        var chipLabel = TextOf("", 30, White, TextAnchor.MiddleCenter, FontStyle.Bold);
        chipLabel.BestFit = true;
        chipLabel.MinSize = 20;
        chipLabel.MaxSize = 30;
        // The chip has a button of its own inside the header's, so a press on it arrives as
        // SearchId and not as ToggleId.
        var chip = new SceneObject("Keyword")
        {
            Rect = RectLayout.At(1, 0.5f, 230, 66, -130, 0),
            Components = { new ImageView { Color = Teal, CornerRadius = 33 }, new Button { Id = TutorialSelectionSection.SearchId, Receiver = section } },
            Children = { new SceneObject("Text") { Rect = RectLayout.Fill(left: 16, right: 16, bottom: 3), Components = { chipLabel } } },
        };
        // The title's right inset of 390 keeps it off the chip: 130 offset + 230 width = 360,
        // leaving 30.
        var header = new SceneObject("Header")
        {
            Rect = new RectLayout(),
            Components = { new ImageView { Color = Clear }, new Button { Id = TutorialSelectionSection.ToggleId, Receiver = section }, new LayoutElement { PreferredHeight = HeaderHeight } },
            Children =
            {
                new SceneObject("Title") { Rect = RectLayout.Fill(left: 6, right: 390), Components = { title } },
                chip,
                new SceneObject("Arrow")
                {
                    Rect = RectLayout.At(1, 0.5f, 80, 80, -10, 0),
                    Children = { new SceneObject("Glyph") { Rect = RectLayout.Stretch, Components = { arrow } } },
                },
                Plate("Rule", RectLayout.BottomBand(4, left: 6, right: 6), PaperShade, 2),
            },
        };
        var grid = new SceneObject("Buttons")
        {
            Rect = new RectLayout(),
            Components =
            {
                new GridLayoutGroup
                {
                    // The number of columns is not fixed but follows from the width: three tiles
                    // need 3 × GameTileView.Width plus two gaps of 30.
                    CellSize = new Vector2(GameTileView.Width, GameTileView.Height), Spacing = new Vector2(30, 40),
                    Constraint = GridConstraint.Flexible, ChildAlignment = TextAnchor.UpperLeft, SpreadColumns = true,
                    Padding = new Padding(0, 0, 14, 20),
                },
            },
        };
        // Kept out of the grid, where it would count as a tile.
        var template = GameTileView.Build();
        template.SetActive(false);
        var root = new SceneObject("Section")
        {
            Rect = new RectLayout(),
            Components = { section, new VerticalLayoutGroup { Spacing = 10, ChildForceExpandHeight = false } },
            Children = { header, grid, template },
        };
        section.title = title;
        section.arrow = arrow;
        section.header = header;
        section.buttonGroup = grid;
        section.buttonPrefab = template;
        section.searchButton = chip;
        section.searchLabel = chipLabel;
        chip.SetActive(false);
        return root;
    }
}
