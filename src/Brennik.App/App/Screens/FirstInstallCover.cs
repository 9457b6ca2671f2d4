/*
 * Builds the download cover and connects it to the CheckFirstInstall component that drives it.
 * That component sits on the outer object and the cover is its child, so hiding the cover leaves
 * the component running to show it again.
 */
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using static Brennik.App.App.ScreenKit;

namespace Brennik.App.App;

/// <summary>The cover over the game list while the first files download: a card with a progress bar.</summary>
internal static class FirstInstallCover
{
    /// <summary>"CheckFirstInstall" with its cover "FirstInstall" (hidden until downloads run).</summary>
    public static SceneObject Build()
    {
        var check = new CheckFirstInstall();
        // CheckFirstInstall.Update writes its Progress into FillAmount: with 10 files at the peak
        // and 4 left, the bar is filled to 0.6. The radius of 22 is half the track's height of 44,
        // which rounds the ends fully.
        var fill = new ImageView { Color = Ember, CornerRadius = 22, Filled = true, FillMethod = FillMethod.Horizontal, FillAmount = 0, RaycastTarget = false };
        var cardRect = RectLayout.Centered(900, 760);
        var cover = new SceneObject("FirstInstall")
        {
            Rect = RectLayout.Stretch,
            Components = { new ImageView { Color = Paper } },
            Children =
            {
                ShadowOf(cardRect),
                CardOf("Card", cardRect,
                    Label("Title", "TXT_FIRST_INSTALL_TITLE", RectLayout.TopBand(110, top: 60, left: 50, right: 50), 62, Teal, TextAnchor.MiddleCenter, FontStyle.Bold),
                    Label("Text", "TXT_FIRST_INSTALL", RectLayout.Fill(left: 70, right: 70, top: 200, bottom: 220), 46, Walnut, TextAnchor.UpperCenter),
                    new SceneObject("Track")
                    {
                        Rect = RectLayout.BottomBand(44, bottom: 100, left: 90, right: 90),
                        Components = { new ImageView { Color = PaperShade, CornerRadius = 22 } },
                        Children = { new SceneObject("Fill") { Rect = RectLayout.Stretch, Components = { fill } } },
                    }),
            },
        };
        // Hidden from the start, so the list isn't covered before CheckFirstInstall has looked at
        // the queue.
        cover.SetActive(false);
        // These two references are the component's only link to the cover; it skips either one if
        // null, and the cover would then never appear or the bar never move.
        check.screenFirstInstall = cover;
        check.progressScrollbar = fill;
        return new SceneObject("CheckFirstInstall") { Rect = RectLayout.Stretch, Components = { check }, Children = { cover } };
    }
}
