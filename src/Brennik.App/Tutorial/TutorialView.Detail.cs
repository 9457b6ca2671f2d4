using System.Numerics;
using Brennik.App.App;
using Brennik.App.Loca;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using static Brennik.App.App.ScreenKit;
using Color = Raylib_cs.Color;

namespace Brennik.App.Tutorials;

/// <summary>
/// The game's detail screen (the feature menu's sub-screen): a card with the game's picture, title,
/// facts and description; a row for download, update, delete and credits, where the download's
/// progress bar with its cancel button takes the row's place while files arrive; the feature buttons
/// as a grid of tiles in two sets ("Scroll View Real" and "Scroll View Dummy", each with its template
/// in "Viewport/Buttons"); and the delete confirmation over everything.
/// </summary>
internal static partial class TutorialView
{
    /// <summary>Path of the real feature buttons' container below the detail screen; a button of type n is the child named n.</summary>
    public const string RealButtonsPath = "Scroll View Real/Viewport/Buttons";

    const float InfoCardHeight = 640;
    const float TileWidth = 300, TileHeight = 250;

    static SceneObject FeatureMenu(Tutorial tutorial, List<TutorialScreen?> screens)
    {
        var obj = SubScreen(TutorialState.featureSelection, screens, out var screen, out var area, opaque: true);
        // The chapter range the scene starts with: none, until a tutorial button sets one.
        var action = new TutorialScreenAction { tutorial = tutorial, StartChapter = -1, EndChapter = -1 };
        obj.Components.Add(action);
        area.Children.Add(PageHeader(screen, action, twoLines: false));
        // No player count is chosen yet: no icon, not an empty plate.
        if (screen.numPlayerSprite != null) screen.numPlayerSprite.Enabled = false;

        float top = HeaderHeight + 40;
        area.Children.Add(InfoCard(action, screen, top));
        float rowTop = top + InfoCardHeight + 40;
        area.Children.Add(ActionRow(action, rowTop));
        var progress = ProgressRow(action, rowTop);
        area.Children.Add(progress);
        var soon = Label("ComingSoon", "TXT_DETAIL_SOON", RectLayout.TopBand(ButtonHeight, top: rowTop, left: Margin, right: Margin), 46, Pebble, TextAnchor.MiddleCenter, FontStyle.Bold);
        soon.SetActive(false);
        area.Children.Add(soon);
        action.comingSoon = soon;

        var featuresRect = RectLayout.Fill(left: Margin - 20, right: Margin - 20, top: rowTop + ButtonHeight + 40, bottom: 20);
        var real = FeatureGrid("Scroll View Real", featuresRect, action, tutorial, dummy: false, out var realTemplate);
        var placeholders = FeatureGrid("Scroll View Dummy", featuresRect.Clone(), action, tutorial, dummy: true, out var dummyTemplate);
        area.Children.Add(real);
        area.Children.Add(placeholders);
        area.Children.Add(DownloadNoteBand(action, rowTop + ButtonHeight + 16));
        action.myRealFeatures = real;
        action.myDummyFeatures = placeholders;
        action.myRealButtonPrefab = realTemplate;
        action.myDummyButtonPrefab = dummyTemplate;
        tutorial.featureButtonPrefab = realTemplate;
        tutorial.featureButtonGroup = realTemplate.Parent;

        var group = new WidgetGroup();
        area.Components.Add(group);
        action.screenGroup = group;
        var dialog = DeleteDialog(action);
        obj.Children.Add(dialog);
        tutorial.deletePackage = dialog;
        tutorial.downloadPackage = progress;
        // The player's own credits entry is the chapter list's (placed after the list); this one is the detail screen's.
        tutorial.featureSelection = obj;
        return obj;
    }

    /// <summary>Picture at the left, title and facts beside it, the description below.</summary>
    static SceneObject InfoCard(TutorialScreenAction action, TutorialScreen screen, float top)
    {
        var rect = RectLayout.TopBand(InfoCardHeight, top: top, left: Margin, right: Margin);
        var picture = new ImageView { Color = PaperShade, CornerRadius = 28, PreserveAspect = true, RaycastTarget = false };
        var title = TextOf("", 56, Walnut, TextAnchor.UpperLeft, FontStyle.Bold);
        title.BestFit = true;
        title.MinSize = 36;
        title.MaxSize = 56;
        var age = Fact(out var ageText);
        var players = Fact(out var playersText);
        var time = Fact(out var timeText);
        var size = TextOf("", 36, Pebble, TextAnchor.MiddleLeft);
        var info = TextOf("", 38, Walnut);
        info.BestFit = true;
        info.MinSize = 28;
        info.MaxSize = 38;
        const float textLeft = 440;
        var card = CardOf("InfoCard", rect,
            new SceneObject("PictureFrame")
            {
                Rect = RectLayout.TopLeft(40, 40, 360, 360),
                Components = { new ImageView { Color = PaperShade, CornerRadius = 32, RaycastTarget = false } },
                Children = { new SceneObject("GameImage") { Rect = RectLayout.Fill(left: 8, right: 8, top: 8, bottom: 8), Components = { picture } } },
            },
            new SceneObject("Title") { Rect = RectLayout.TopBand(140, top: 40, left: textLeft, right: 40), Components = { title } },
            Positioned(age, textLeft, 196),
            Positioned(players, textLeft, 256),
            Positioned(time, textLeft, 316),
            new SceneObject("Size") { Rect = RectLayout.TopBand(50, top: 374, left: textLeft, right: 40), Components = { size } },
            new SceneObject("Divider") { Rect = RectLayout.TopBand(4, top: 432, left: 40, right: 40), Components = { new ImageView { Color = PaperShade, CornerRadius = 2, RaycastTarget = false } } },
            new SceneObject("Description") { Rect = RectLayout.Fill(left: 40, right: 40, top: 452, bottom: 24), Components = { info } });
        action.gameImage = picture;
        action.txtTitleGame = title;
        action.txtAge = ageText;
        action.txtNumPlayers = playersText;
        action.txtGameTime = timeText;
        action.txtGameInfo = info;
        screen.textGameSize = size;
        var group = new SceneObject("Info") { Rect = RectLayout.Stretch };
        group.Children.Add(ShadowOf(rect));
        group.Children.Add(card);
        return group;
    }

    /// <summary>One fact line: a small teal dot and its text.</summary>
    static SceneObject Fact(out Text text)
    {
        text = TextOf("", 38, Walnut, TextAnchor.MiddleLeft);
        text.BestFit = true;
        text.MinSize = 26;
        text.MaxSize = 38;
        return new SceneObject("Fact")
        {
            Children =
            {
                new SceneObject("Dot") { Rect = RectLayout.At(0, 0.5f, 16, 16, 8, 0), Components = { new ImageView { Color = Teal, CornerRadius = 8, RaycastTarget = false } } },
                new SceneObject("Text") { Rect = RectLayout.Fill(left: 34), Components = { text } },
            },
        };
    }

    static SceneObject Positioned(SceneObject fact, float left, float top)
    {
        fact.Rect = RectLayout.TopBand(54, top: top, left: left, right: 40);
        return fact;
    }

    /// <summary>Download, update, delete and credits side by side; the shown ones share the row.</summary>
    static SceneObject ActionRow(TutorialScreenAction action, float top)
    {
        var row = new SceneObject("Controls")
        {
            Rect = RectLayout.TopBand(ButtonHeight, top: top, left: Margin, right: Margin),
            Components = { new HorizontalLayoutGroup { Spacing = 30, ChildForceExpandWidth = true, ChildForceExpandHeight = true } },
        };
        action.btnDownload = Primary("btnDownload", "download", action, new RectLayout(), "BTN_DOWNLOAD_GAME");
        action.btnUpdate = Primary("btnUpdate", "update", action, new RectLayout(), "BTN_UPDATE_GAME");
        action.btnDelete = Secondary("btnDelete", "delete", action, new RectLayout(), "BTN_DELETE_GAME");
        action.btnCredits = Secondary("btnCredits", "credits", action, new RectLayout(), "BTN_FEATURE_CREDITS");
        foreach (var b in new[] { action.btnDownload, action.btnUpdate, action.btnDelete, action.btnCredits })
        {
            b.SetActive(false);
            row.Children.Add(b);
        }
        return row;
    }

    /// <summary>The running download: a slim bar, the percentage beside it and a round cancel button.</summary>
    static SceneObject ProgressRow(TutorialScreenAction action, float top)
    {
        const float percentWidth = 150;
        var fill = new ImageView { Color = Teal, CornerRadius = 22, Filled = true, FillMethod = FillMethod.Horizontal, FillAmount = 0, RaycastTarget = false };
        var percent = TextOf("0 %", 44, Walnut, TextAnchor.MiddleRight, FontStyle.Bold);
        var row = new SceneObject("DownloadProgress")
        {
            Rect = RectLayout.TopBand(ButtonHeight, top: top, left: Margin, right: Margin),
            Children =
            {
                new SceneObject("Track")
                {
                    Rect = RectLayout.Fill(left: 10, right: ButtonHeight + percentWidth + 50, top: 48, bottom: 48),
                    Components = { new ImageView { Color = PaperShade, CornerRadius = 22, RaycastTarget = false } },
                    Children = { new SceneObject("Fill") { Rect = RectLayout.Stretch, Components = { fill } } },
                },
                new SceneObject("Percent") { Rect = RectLayout.At(1, 0.5f, percentWidth, ButtonHeight, -(ButtonHeight + 30), 0), Components = { percent } },
                RoundButton("btnCancelDownload", "cancel_download", action, RectLayout.At(1, 0.5f, ButtonHeight, ButtonHeight, 0, 0), Ember, EmberDark, "×"),
            },
        };
        row.SetActive(false);
        action.progressBar = fill;
        action.textProgress = percent;
        return row;
    }

    /// <summary>The note under the download row (server failing, offline, not finished); the feature grids move down while it shows.</summary>
    static SceneObject DownloadNoteBand(TutorialScreenAction action, float top)
    {
        var text = TextOf("", 36, Walnut, TextAnchor.MiddleCenter);
        var band = new SceneObject("DownloadNote")
        {
            Rect = RectLayout.TopBand(150, top: top, left: Margin, right: Margin),
            Components = { new ImageView { Color = PaperShade, CornerRadius = 28, RaycastTarget = false } },
            Children = { new SceneObject("Text") { Rect = RectLayout.Fill(left: 30, right: 30, top: 12, bottom: 12), Components = { text } } },
        };
        band.SetActive(false);
        action.downloadNote = band;
        action.textDownloadNote = text;
        return band;
    }

    /// <summary>A clipped, scrolling grid of feature tiles with its (inactive) tile template as first child.</summary>
    static SceneObject FeatureGrid(string name, RectLayout rect, TutorialScreenAction action, Tutorial tutorial, bool dummy, out SceneObject template)
    {
        var buttons = new SceneObject("Buttons")
        {
            Rect = new RectLayout { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1) },
            Components =
            {
                new GridLayoutGroup
                {
                    CellSize = new Vector2(TileWidth, TileHeight), Spacing = new Vector2(30, 30), Padding = new Padding(20, 20, 10, 30),
                    ChildAlignment = TextAnchor.UpperCenter, Constraint = GridConstraint.Flexible,
                },
                new ContentSizeFitter { VerticalFit = FitMode.PreferredSize },
            },
        };
        template = FeatureTile(dummy);
        template.SetActive(false);
        buttons.Children.Add(template);
        var viewport = new SceneObject("Viewport")
        {
            Rect = RectLayout.Stretch,
            Components = { new ImageView { Color = new Color(0, 0, 0, 0) }, new Mask() },
            Children = { buttons },
        };
        var grid = new SceneObject(name)
        {
            Rect = rect,
            Components = { new ScrollView { Content = buttons, Viewport = viewport, MovementType = MovementType.Clamped } },
            Children = { viewport },
        };
        grid.SetActive(false);
        return grid;
    }

    /// <summary>
    /// A feature tile: a card with the icon above and the label below. Placeholder tiles are paler and
    /// start nothing; they show what the game offers before it is downloaded.
    /// </summary>
    static SceneObject FeatureTile(bool dummy)
    {
        var icon = new ImageView { PreserveAspect = true, RaycastTarget = false };
        var label = TextOf("", 36, dummy ? Pebble : Walnut, TextAnchor.MiddleCenter, FontStyle.Bold);
        label.BestFit = true;
        label.MinSize = 24;
        label.MaxSize = 36;
        var feature = new FeatureButton { icon = icon, label = label };
        var tile = new SceneObject("FeatureButton")
        {
            Rect = new RectLayout(),
            Components =
            {
                new ImageView { Color = PaperShade, CornerRadius = Radius },
                new Button { Receiver = feature, Colors = dummy ? ColorTint.None : ColorTint.Default, Interactable = !dummy },
                feature,
            },
            Children =
            {
                new SceneObject("Face")
                {
                    Rect = RectLayout.Fill(bottom: 10),
                    Components = { new ImageView { Color = dummy ? BrennikTheme.Paper : Card, CornerRadius = Radius, RaycastTarget = false } },
                },
                new SceneObject("ic_button_icon") { Rect = RectLayout.TopBand(120, top: 24, left: 80, right: 80), Components = { icon } },
                new SceneObject("Label") { Rect = RectLayout.Fill(left: 16, right: 16, top: 150, bottom: 20), Components = { label } },
            },
        };
        return tile;
    }

    /// <summary>"Delete this game?" with yes and no, over a dimmed screen.</summary>
    static SceneObject DeleteDialog(TutorialScreenAction action)
    {
        var cardRect = RectLayout.Centered(880, 560);
        var dialog = new SceneObject("DeleteDialog")
        {
            Rect = RectLayout.Stretch,
            Children =
            {
                new SceneObject("Scrim") { Rect = RectLayout.Stretch, Components = { new ImageView { Color = new Color(20, 40, 44, 170) } } },
                ShadowOf(cardRect),
                CardOf("Card", cardRect,
                    Label("Question", "TXT_DELETE_GAME", RectLayout.Fill(left: 60, right: 60, top: 60, bottom: 240), 48, Walnut, TextAnchor.MiddleCenter, FontStyle.Bold),
                    // On the white card the quiet choice needs a face of its own.
                    ButtonOf("btnNo", "delete_no", action, RectLayout.BottomBand(ButtonHeight, bottom: 60, left: 60, right: 460), "BTN_DELETE_NO", Paper, PaperShade, Teal),
                    Primary("btnYes", "delete_yes", action, RectLayout.BottomBand(ButtonHeight, bottom: 60, left: 460, right: 60), "BTN_DELETE_YES")),
            },
        };
        dialog.SetActive(false);
        return dialog;
    }
}
