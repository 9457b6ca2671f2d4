/*
 * Builds the splash as an object tree: a teal root carrying the screen and its button, with the
 * dice, name and tagline in the safe area. A press goes from the button to StartScreen.OnClick,
 * which leaves whatever the id. The root is returned inactive until Show activates it.
 */
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Color = Raylib_cs.Color;
using static Brennik.App.App.ScreenKit;

namespace Brennik.App.App;

/// <summary>The splash: the app's name on teal with two dice; a tap anywhere goes on.</summary>
internal static class StartScreenView
{
    public static SceneObject Build()
    {
        var screen = new StartScreen();
        var root = Root(ScreenID.start, screen, out var area, Teal);
        // Fully transparent: it gives the button a surface over the whole canvas, since the teal
        // background takes no raycasts.
        root.Components.Add(new ImageView { Color = new Color(0, 0, 0, 0) });
        root.Components.Add(new Button { Id = "start", Receiver = screen, Colors = ColorTint.None });
        // The dice span 150 to 370 and 430 to 650 of the 800 width, leaving 150 free on both
        // sides.
        area.Children.Add(new SceneObject("Logo")
        {
            Rect = RectLayout.Centered(800, 600, 0, -60),
            Children =
            {
                Die(150, 40, Ember, 1), Die(430, 40, Mustard, 2),
                new SceneObject("Name") { Rect = RectLayout.TopBand(170, top: 320), Components = { TextOf("Brennik", 150, White, TextAnchor.MiddleCenter, FontStyle.Bold) } },
            },
        });
        area.Children.Add(Label("Tagline", "SCREEN_START", RectLayout.BottomBand(100, bottom: 640, left: Margin, right: Margin), 56, new Color(214, 236, 232, 255), TextAnchor.MiddleCenter));
        return root;
    }

    static SceneObject Die(float x, float y, Color color, int pips)
    {
        var die = new SceneObject("Die") { Rect = RectLayout.TopLeft(x, y, 220, 220), Components = { new ImageView { Color = color, CornerRadius = 44, RaycastTarget = false } } };
        // Takes the pip's centre; 110 minus half of 44 puts the left edge at 88.
        void Pip(float px, float py) => die.Children.Add(new SceneObject("Pip") { Rect = RectLayout.TopLeft(px - 22, py - 22, 44, 44), Components = { new ImageView { Color = White, CornerRadius = 22, RaycastTarget = false } } });
        // Any count other than 1 draws two pips on the diagonal.
        if (pips == 1) Pip(110, 110);
        else { Pip(60, 60); Pip(160, 160); }
        return die;
    }
}
