/*
 * Puts the rating prompt on an object supplied by the caller and returns the RateApp that runs it.
 * The WidgetGroup sits on that same object, so RateApp.Update fades backdrop and card together and
 * then deactivates the whole dialog. Both buttons send their ids to RateApp.OnClick.
 */
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Color = Raylib_cs.Color;
using static Brennik.App.App.ScreenKit;

namespace Brennik.App.App;

/// <summary>The rating prompt: a dimmed backdrop and a card with a question, "rate" and "not now".</summary>
internal static class RateAppDialog
{
    /// <summary>Fills <paramref name="dialog"/> (the interface's "rateDialog") and puts the prompt on it.</summary>
    public static RateApp Build(SceneObject dialog)
    {
        // The constructor also stores the new object in RateApp.instance, so a second Build would
        // replace the prompt that detail screens reach.
        var rate = new RateApp();
        var group = new WidgetGroup();
        rate.canvasGroup = group;
        dialog.Components.Add(group);
        dialog.Components.Add(rate);
        // Of the 1040 units of height, the text gets 1040 - 350 - 400 = 290. The buttons start at
        // 40 and 200, so they overlap if ButtonHeight exceeds 160.
        var cardRect = RectLayout.Centered(900, 1040);
        dialog.Children.Add(new SceneObject("Backdrop") { Rect = RectLayout.Stretch, Components = { new ImageView { Color = new Color(20, 30, 32, 150) } } });
        dialog.Children.Add(ShadowOf(cardRect));
        dialog.Children.Add(CardOf("Card", cardRect,
            DieOfFive(),
            Label("Title", "SCREEN_RATEAPP", RectLayout.TopBand(100, top: 230, left: 50, right: 50), 64, Teal, TextAnchor.MiddleCenter, FontStyle.Bold),
            Label("Text", "TXT_RATE_TEXT", RectLayout.Fill(left: 70, right: 70, top: 350, bottom: 400), 46, Walnut, TextAnchor.UpperCenter),
            Primary("btnRate", "rate", rate, RectLayout.BottomBand(ButtonHeight, bottom: 200, left: 90, right: 90), "TXT_RATE_NOW"),
            ButtonOf("btnNotNow", "notnow", rate, RectLayout.BottomBand(ButtonHeight, bottom: 40, left: 90, right: 90), "TXT_NOT_NOW", Paper, PaperShade, Teal)));
        return rate;
    }

    /// <summary>A mustard die showing five, the app's "top marks".</summary>
    static SceneObject DieOfFive()
    {
        var die = new SceneObject("Die") { Rect = RectLayout.At(0.5f, 1, 150, 150, 0, -60), Components = { new ImageView { Color = Mustard, CornerRadius = 32, RaycastTarget = false } } };
        // The pairs are pip centres; subtracting the radius of 14 gives the corner, so 40 becomes
        // 26 and 110 ends at 124, leaving 26 on both sides of the 150 wide die.
        foreach (var (x, y) in new[] { (40f, 40f), (110f, 40f), (75f, 75f), (40f, 110f), (110f, 110f) })
            die.Children.Add(new SceneObject("Pip") { Rect = RectLayout.TopLeft(x - 14, y - 14, 28, 28), Components = { new ImageView { Color = White, CornerRadius = 14, RaycastTarget = false } } });
        return die;
    }
}
