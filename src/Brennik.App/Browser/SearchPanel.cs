/*
 * Builds the search panel in code and ties it to the SearchAll component that runs it. Build makes
 * SearchAll first, because the clear and close buttons report to it, then the field, the scrolling
 * column and the header, and at the end hands the finished pieces to SearchAll's fields. The
 * keyword and result templates are made once, switched off, and passed on as prefabs. SearchField
 * takes its receiver and clear id as parameters, so it can serve another owner too.
 */
using System.Numerics;
using Brennik.App.App;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using static Brennik.App.Browser.BrowserKit;
using static Brennik.App.Loca.BrennikTheme;

namespace Brennik.App.Browser;

/// <summary>
/// The search panel's tree, built into the "searchModule" object: a teal header with the title and a
/// close button, the title field, and a scrolling column with the keyword chips and the results grid.
/// </summary>
internal static class SearchPanel
{
    /// <summary>
    /// Each call adds another SearchAll and another Panel child to the module, so call it once per
    /// module.
    /// </summary>
    public static SearchAll Build(SceneObject module, TutorialSelection? list, DynamicCategories? categories)
    {
        var search = new SearchAll { tutorialSelection = list, dynamicCategories = categories };
        var group = new WidgetGroup();
        // The field is 130 high and starts 30 below the header, so it ends at HeaderHeight + 160;
        // the scroll area starts at HeaderHeight + 190, which leaves a gap of 30.
        var field = SearchField("Field", RectLayout.TopBand(130, top: MainScene.HeaderHeight + 30, left: 40, right: 40), search, "SEARCH_PLACEHOLDER", out var input);

        // The cell height of 92 goes with the keyword template's corner radius of 46, half of it,
        // which gives the chips fully round ends.
        var chips = new SceneObject("Keywords")
        {
            Rect = new RectLayout(),
            Components = { new GridLayoutGroup { CellSize = new Vector2(315, 92), Spacing = new Vector2(22, 22), Constraint = GridConstraint.Flexible, SpreadColumns = true } },
        };
        // The cell size and the result template depend on each other: with 12 off both sides the
        // width of 230 leaves 206, the height of the icon band, so the icon area is square.
        var results = new SceneObject("Results")
        {
            Rect = new RectLayout(),
            Components = { new GridLayoutGroup { CellSize = new Vector2(230, 320), Spacing = new Vector2(26, 30), Constraint = GridConstraint.Flexible, SpreadColumns = true } },
        };
        var resultsTitle = TextOf("", 44, Walnut, TextAnchor.MiddleLeft, FontStyle.Bold);
        resultsTitle.BestFit = true;
        resultsTitle.MinSize = 30;
        resultsTitle.MaxSize = 44;
        var none = Label("None", new RectLayout(), 40, Pebble, TextAnchor.MiddleCenter, FontStyle.Italic, "SEARCH_NONE");
        none.Components.Add(new LayoutElement { PreferredHeight = 140 });
        none.SetActive(false);
        var column = Column("Column", 24, new Padding(40, 40, 20, 120));
        column.Children.Add(new SceneObject("ResultsTitle") { Rect = new RectLayout(), Components = { resultsTitle, new LayoutElement { PreferredHeight = 70 } } });
        column.Children.Add(none);
        column.Children.Add(results);
        column.Children.Add(Label("KeywordsTitle", new RectLayout(), 44, Teal, TextAnchor.MiddleLeft, FontStyle.Bold, "SEARCH_KEYWORDS"));
        // The index from the end picks the keyword title just added, so nothing may be added to
        // the column in between.
        column.Children[^1].Components.Add(new LayoutElement { PreferredHeight = 80 });
        column.Children.Add(chips);
        var scroll = VerticalScroll("Scroll", RectLayout.Fill(top: MainScene.HeaderHeight + 190), column, out var scrollView);

        var header = ScreenKit.Header("Header", out _, "SEARCH_TITLE");
        header.Children.Add(ScreenKit.IconButton("btnClose", SearchAll.CloseId, null!, RectLayout.At(1, 1, 120, 120, -40, -40), ScreenKit.Glyph("×", 80)));
        // The close button was made with a null receiver and gets SearchAll here. The lookup needs
        // the button to be the header's last child and its Button to sit on that very object.
        header.Children[^1].GetComponent<Button>()!.Receiver = search;

        // The background lies outside the safe-area child, so it stretches over the whole panel
        // and not just the area of the controls. The templates hang on the panel, not in the
        // grids, so they take up no cell.
        var panel = new SceneObject("Panel")
        {
            Rect = RectLayout.Stretch,
            Components = { group },
            Children =
            {
                new SceneObject("Background") { Rect = RectLayout.Stretch, Components = { new ImageView { Color = Paper } } },
                new SceneObject(CanvasSafeArea.SafeAreaChildName) { Rect = RectLayout.Stretch, Children = { header, field, scroll } },
                KeywordTemplate(), ResultTemplate(),
            },
        };
        panel.Components.Add(new CanvasSafeArea());
        module.Components.Add(search);
        module.Children.Add(panel);
        search.panel = panel;
        search.canvasGroup = group;
        search.inputField = input;
        // Found by name: the string must match the name set in KeywordTemplate, and the same holds
        // for the result template.
        search.prefabKeywordButton = panel.FindChild("KeywordTemplate");
        search.buttonGroupKeywords = chips;
        search.prefabItemButton = panel.FindChild("ResultTemplate");
        search.buttonGroupItems = results;
        search.resultsTitle = resultsTitle;
        search.noResults = none;
        search.scrollView = scrollView;
        return search;
    }

    /// <summary>A rounded white field with a lens, the placeholder text and a clear button.</summary>
    public static SceneObject SearchField(string name, RectLayout rect, IButtonReceiver clearReceiver, string placeholderKey, out InputField input, string clearId = SearchAll.ClearId)
    {
        var text = TextOf("", 46, Walnut, TextAnchor.MiddleLeft);
        // The insets equal those of the Text child, so the hint stands where the typed text will.
        // The 130 on the right clears the 84-wide clear button, set 26 in from the edge: 26 + 84 =
        // 110, leaving 20.
        var placeholder = Label("Placeholder", RectLayout.Fill(left: 120, right: 130), 44, Pebble, TextAnchor.MiddleLeft, FontStyle.Italic, placeholderKey);
        input = new InputField { TextComponent = text, Placeholder = placeholder, CharacterLimit = 60, CaretColor = Teal };
        return new SceneObject(name)
        {
            Rect = rect,
            Components = { new ImageView { Color = Card, CornerRadius = 65 }, input },
            Children =
            {
                new SceneObject("Lens") { Rect = RectLayout.At(0, 0.5f, 46, 46, 44, 6), Components = { new ImageView { Color = Teal, CornerRadius = 23, RaycastTarget = false } },
                    Children = { Plate("Glass", RectLayout.Fill(9, 9, 9, 9), Card, 14) } },
                Plate("Handle", RectLayout.At(0, 0.5f, 24, 10, 84, -22), Teal, 5),
                placeholder,
                new SceneObject("Text") { Rect = RectLayout.Fill(left: 120, right: 130), Components = { text } },
                ClearButton(clearId, clearReceiver),
            },
        };
    }

    static SceneObject ClearButton(string id, IButtonReceiver receiver)
    {
        var button = Pill("btnClear", id, receiver, RectLayout.At(1, 0.5f, 84, 84, -26, 0), null, PaperShade, PaperShade, Walnut, 40, 42);
        button.Children.Add(new SceneObject("Glyph") { Rect = RectLayout.Fill(bottom: 8), Components = { TextOf("×", 54, Pebble, TextAnchor.MiddleCenter, FontStyle.Bold) } });
        return button;
    }

    /// <summary>
    /// The KeywordItem is both a component of the chip and the receiver of the chip's own button,
    /// so a press goes to the item and not straight to SearchAll.
    /// </summary>
    static SceneObject KeywordTemplate()
    {
        var item = new KeywordItem();
        var label = TextOf("", 34, Teal, TextAnchor.MiddleCenter, FontStyle.Bold);
        label.BestFit = true;
        label.MinSize = 22;
        label.MaxSize = 34;
        var obj = new SceneObject("KeywordTemplate")
        {
            Rect = new RectLayout(),
            Components = { new ImageView { Color = PaperShade, CornerRadius = 46 }, new Button { Id = KeywordItem.ClickId, Receiver = item }, item },
            Children =
            {
                Plate("Face", RectLayout.Fill(bottom: 6), Card, 46),
                new SceneObject("Text") { Rect = RectLayout.Fill(left: 20, right: 20, bottom: 8), Components = { label } },
            },
        };
        item.txtButton = label;
        // The face is fetched by index, so the Face plate must stay the first child.
        item.face = obj.Children[0].GetComponent<ImageView>();
        obj.SetActive(false);
        return obj;
    }

    static SceneObject ResultTemplate()
    {
        var item = new CategoryItem();
        var image = new ImageView { Color = White, PreserveAspect = true, RaycastTarget = false };
        var title = TextOf("", 28, Walnut, TextAnchor.UpperCenter, FontStyle.Bold);
        title.BestFit = true;
        title.MinSize = 20;
        title.MaxSize = 28;
        // In the 320-high cell the icon band ends at 12 + 206 = 218 and the title band starts at
        // 320 - 10 - 84 = 226, so 8 lie between them.
        var obj = new SceneObject("ResultTemplate")
        {
            Rect = new RectLayout(),
            Components = { new ImageView { Color = Card, CornerRadius = 24 }, new Button { Id = CategoryItem.ClickId, Receiver = item }, item },
            Children =
            {
                Plate("IconBack", RectLayout.TopBand(206, top: 12, left: 12, right: 12), Paper, 18),
                new SceneObject("Icon") { Rect = RectLayout.TopBand(206, top: 12, left: 12, right: 12), Components = { image } },
                new SceneObject("Title") { Rect = RectLayout.BottomBand(84, bottom: 10, left: 12, right: 12), Components = { title } },
            },
        };
        item.gameImage = image;
        item.gameTitle = title;
        obj.SetActive(false);
        return obj;
    }
}
