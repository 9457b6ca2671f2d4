using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using static Brennik.App.App.ScreenKit;

namespace Brennik.App.App;

/// <summary>The introduction: a picture card, the page text, the page dots, back and next.</summary>
internal static class IntroTutorialScreen
{
    public static SceneObject Build()
    {
        var screen = new IntroTutorial();
        var root = Root(ScreenID.introTutorial, screen, out var area);
        var header = Header("Header", out var title);
        // No buttons in this header, so the title may use its whole width and stays on one line.
        header.FindChild("Title")!.Rect = RectLayout.Fill(left: 50, right: 50);
        var skip = new SceneObject("btnSkip")
        {
            Rect = RectLayout.BottomBand(80, bottom: 30, left: 300, right: 300),
            Components = { new ImageView { Color = new Raylib_cs.Color(0, 0, 0, 0) }, SkipButton(screen) },
            Children = { Label("Text", "TXT_SKIP", RectLayout.Stretch, 40, Pebble, TextAnchor.MiddleCenter, FontStyle.Bold) },
        };

        var image = new ImageView { PreserveAspect = true, RaycastTarget = false };
        // From the bottom up: skip, the buttons, the dots and the text keep their heights; the picture
        // takes what is left (820 units on the 1920 high design), so a tablet-shaped screen shrinks it
        // instead of pushing the text under the buttons.
        const float textBottom = 420, textHeight = 380;
        var pictureRect = RectLayout.Fill(left: Margin, right: Margin, top: HeaderHeight + 50, bottom: textBottom + textHeight + 70);
        var pictureCard = CardOf("Picture", pictureRect,
            new SceneObject("IntroImage") { Rect = RectLayout.Fill(30, 30, 30, 30), Components = { image } });

        var text = TextOf("", 50, Walnut, TextAnchor.UpperCenter);
        var textObj = new SceneObject("IntroText") { Rect = RectLayout.BottomBand(textHeight, bottom: textBottom, left: Margin + 30, right: Margin + 30), Components = { text } };

        var dots = new PageDots();
        var dotRow = new SceneObject("progressPoints")
        {
            Rect = RectLayout.BottomBand(60, bottom: 310, left: 340, right: 340),
            Components = { new HorizontalLayoutGroup { Spacing = 28, ChildForceExpandWidth = false, ChildForceExpandHeight = false, ChildAlignment = TextAnchor.MiddleCenter }, dots },
        };
        var dotViews = new List<ImageView>();
        for (int i = 0; i < 5; i++)
        {
            var dot = new ImageView { CornerRadius = 15, RaycastTarget = false };
            dotRow.Children.Add(new SceneObject("dot" + (i + 1)) { Rect = new RectLayout(), Components = { dot, new LayoutElement { PreferredWidth = 30, PreferredHeight = 30 } } });
            dotViews.Add(dot);
        }
        dots.dots = dotViews.ToArray();

        var back = Secondary("btnBack", "back", screen, RectLayout.At(0, 0, 450, ButtonHeight, Margin, 130), "TXT_BACK");
        var next = Primary("btnNext", "next", screen, RectLayout.At(1, 0, 450, ButtonHeight, -Margin, 130), "TXT_NEXT");

        screen.HeaderText = title;
        screen.IntroText = text;
        screen.IntroImage = image;
        screen.btnBack = back;
        screen.btnNext = next;
        screen.progressPoints = dots;

        area.Children.Add(header);
        area.Children.Add(ShadowOf(pictureRect));
        area.Children.Add(pictureCard);
        area.Children.Add(textObj);
        area.Children.Add(dotRow);
        area.Children.Add(back);
        area.Children.Add(next);
        area.Children.Add(skip);
        return root;
    }

    static Button SkipButton(IClickReciever receiver)
    {
        return new Button { Id = "exit", Receiver = receiver };
    }
}
