/*
 * Builds the widget tree of the game download panel and wires it to the component that drives it.
 * Build first creates the widgets it needs later as locals, then nests them in the scene tree, and
 * last stores the same instances in the component's fields, through which Download,
 * UpdateProgress, UpdateNote and Show write to them. Texts that depend on the game or the language
 * stay empty here until Download sets them.
 */
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Raylib_cs;

namespace Brennik.App.Content;

public sealed partial class DownloadPackage
{
    /// <summary>The click id of the cancel button.</summary>
    public const string CancelId = "cancelDownload";

    /// <summary>
    /// Alpha 160 of 255 is about 63 % black, so the screen behind the card stays visible but
    /// darkened.
    /// </summary>
    static readonly Color Dim = new(0, 0, 0, 160);
    static readonly Color Card = new(250, 248, 244, 255);
    static readonly Color Ink = new(40, 40, 48, 255);
    static readonly Color Muted = new(95, 95, 105, 255);
    static readonly Color Track = new(220, 216, 208, 255);
    static readonly Color Fill = new(214, 120, 40, 255);
    static readonly Color ButtonFace = new(60, 60, 72, 255);

    /// <summary>
    /// Builds the panel: "DownloadPackage" (stretched, holds this component) with "Panel" (the visible
    /// group: a dimmed backdrop that blocks input, and a card with the header, the explanation, the bar,
    /// the percentage, the note and "btnCancel"). Hidden until <see cref="Download"/>.
    /// </summary>
    public static SceneObject Build(IGameList? gameList = null)
    {
        // The list may be null: Download then finds no button, and cancelling skips the list's
        // update and refresh.
        var panel = new DownloadPackage { tutorialSelection = gameList };
        var group = new WidgetGroup();
        var header = new Text { FontSize = 64, Style = FontStyle.Bold, Alignment = TextAnchor.MiddleCenter, Color = Ink, BestFit = true, MinSize = 36, MaxSize = 64 };
        var downloading = new Text { FontSize = 46, Alignment = TextAnchor.MiddleCenter, Color = Ink, BestFit = true, MinSize = 30, MaxSize = 46 };
        // FillAmount is a fraction from 0 to 1, not a percentage: with 30 of 120 bytes down,
        // UpdateProgress sets 0.25 here and writes "25 %" into the text.
        var bar = new ImageView { Color = Fill, Filled = true, FillMethod = FillMethod.Horizontal, FillAmount = 0 };
        // Needs no BestFit, as the fraction is capped at 1 and the longest value is "100 %".
        var percent = new Text { Value = "0 %", FontSize = 56, Style = FontStyle.Bold, Alignment = TextAnchor.MiddleCenter, Color = Ink };
        var info = new Text { FontSize = 38, Alignment = TextAnchor.MiddleCenter, Color = Muted, BestFit = true, MinSize = 26, MaxSize = 38 };
        var cancelLabel = new Text { FontSize = 44, Style = FontStyle.Bold, BestFit = true, MinSize = 24, MaxSize = 44, Alignment = TextAnchor.MiddleCenter, Color = Color.White };
        // The panel's OnClick acts only on CancelId, so a button with a different id would cancel
        // nothing.
        var cancel = new Button { Id = CancelId, Receiver = panel };

        // The bands inside the 920 high card must not overlap: the note runs from 540 to 710, and
        // the button, placed from the bottom, starts at 920 - 50 - 110 = 760. A taller note has 50
        // to grow into.
        var root = new SceneObject("DownloadPackage")
        {
            Rect = RectLayout.Stretch,
            Components = { panel },
            Children =
            {
                new SceneObject("Panel")
                {
                    Rect = RectLayout.Stretch,
                    Components = { group },
                    Children =
                    {
                        new SceneObject("Backdrop") { Rect = RectLayout.Stretch, Components = { new ImageView { Color = Dim } } },
                        new SceneObject("Card")
                        {
                            Rect = RectLayout.Centered(920, 920),
                            Components = { new ImageView { Color = Card, CornerRadius = 36 } },
                            Children =
                            {
                                new SceneObject("textHeader") { Rect = RectLayout.TopBand(120, top: 50, left: 60, right: 60), Components = { header } },
                                new SceneObject("textDownloading") { Rect = RectLayout.TopBand(150, top: 190, left: 60, right: 60), Components = { downloading } },
                                new SceneObject("ProgressTrack")
                                {
                                    Rect = RectLayout.TopBand(56, top: 370, left: 80, right: 80),
                                    Components = { new ImageView { Color = Track, CornerRadius = 28 } },
                                    Children = { new SceneObject("progress") { Rect = RectLayout.Stretch, Components = { bar } } },
                                },
                                new SceneObject("textPercent") { Rect = RectLayout.TopBand(80, top: 446, left: 60, right: 60), Components = { percent } },
                                new SceneObject("textInfo") { Rect = RectLayout.TopBand(170, top: 540, left: 60, right: 60), Components = { info } },
                                new SceneObject("btnCancel")
                                {
                                    Rect = RectLayout.BottomBand(110, bottom: 50, left: 260, right: 260),
                                    Components = { new ImageView { Color = ButtonFace, CornerRadius = 55 }, cancel },
                                    Children = { new SceneObject("Label") { Rect = RectLayout.Fill(left: 30, right: 30, top: 10, bottom: 10), Components = { cancelLabel } } },
                                },
                            },
                        },
                    },
                },
            },
        };
        // The panel's methods skip a null field without complaint, so a widget left out here would
        // simply never be updated.
        panel.canvasGroup = group;
        panel.progress = bar;
        panel.textHeader = header;
        panel.textDownloading = downloading;
        panel.textPercent = percent;
        panel.textInfo = info;
        panel.textCancel = cancelLabel;
        // Runs after the tree is built, because the group needs its "Panel" object. Only that
        // child is switched off; the root with the component is left as it is, and Show(true)
        // switches the child on again.
        group.Object.SetActive(false);
        return root;
    }
}
