/*
 * Builds the FAQ screen's object tree and hands the parts it must reach later to the FAQ
 * component. Build creates that component first, because the back button, the search field and the
 * subject item take it as their receiver. The subject and question lists fill the same body area,
 * and each starts with one template child. FAQ_UI later writes the first text into that template
 * and instantiates it for the further ones.
 */
using Brennik.App.App;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using static Brennik.App.Browser.BrowserKit;
using static Brennik.App.Loca.BrennikTheme;

namespace Brennik.App.Browser;

/// <summary>The FAQ screen's tree: header with back, the search field, the subject list and the question list.</summary>
internal static class FAQScreen
{
    public static SceneObject Build()
    {
        var screen = new FAQ();
        var root = ScreenKit.Root(ScreenID.faq, screen, out var area);
        var header = ScreenKit.Header("Header", out var title, "FAQ_TITLE");
        header.Children.Add(ScreenKit.IconButton("btnBack", FAQ.ExitId, screen, RectLayout.TopLeft(40, 40, 120, 120), ScreenKit.Glyph("‹", 96)));
        var field = SearchPanel.SearchField("Field", RectLayout.TopBand(130, top: MainScene.HeaderHeight + 30, left: 40, right: 40), screen, "FAQ_SEARCH_PLACEHOLDER", out var input, FAQ.ClearId);

        var subjects = Column("Subjects", 22, new Padding(40, 40, 20, 120));
        // The template has to be the list's first child, since FAQ_UI.CreateItems takes
        // Children[0] and does nothing when the list is empty.
        subjects.Children.Add(SubjectItem(screen));
        var questions = Column("Questions", 26, new Padding(40, 40, 20, 120));
        questions.Children.Add(QuestionItem());
        // The search field starts 30 below the header and is 130 high, so it ends at 160; starting
        // at 190 leaves a gap of 30.
        var body = RectLayout.Fill(top: MainScene.HeaderHeight + 190);
        var subjectScroll = VerticalScroll("SubjectScroll", body, subjects, out _);
        // The clone gives this list its own rectangle, so changing one list's layout later does
        // not move the other.
        var questionScroll = VerticalScroll("QuestionScroll", body.Clone(), questions, out _);
        var note = Label("Note", RectLayout.TopBand(200, top: MainScene.HeaderHeight + 220, left: 80, right: 80), 42, Pebble, TextAnchor.MiddleCenter, FontStyle.Italic);
        note.SetActive(false);
        area.Children.Add(header);
        area.Children.Add(field);
        area.Children.Add(subjectScroll);
        area.Children.Add(questionScroll);
        area.Children.Add(note);
        screen.textHeader = title;
        screen.groupScrollItems = subjects;
        screen.groupScrollQA = questions;
        screen.scrollItems = subjectScroll;
        screen.scrollQA = questionScroll;
        screen.noEntries = note;
        screen.noEntriesText = note.GetComponent<Text>();
        screen.inputField = input;
        return root;
    }

    /// <summary>
    /// The button gets no id here: CreateItems sets it to FAQ.SubjectPrefix plus the subject's
    /// text. The chevron holds a Text too, and CreateItems fills just the one
    /// GetComponentInChildren returns, so keep "Text" ahead of "Chevron".
    /// </summary>
    static SceneObject SubjectItem(FAQ screen)
    {
        var text = TextOf("", 46, Walnut, TextAnchor.MiddleLeft, FontStyle.Bold);
        // ClearItems destroys the children with any other name, so this name is what keeps the
        // template alive between fillings.
        return new SceneObject(FAQ_UI.TemplateName)
        {
            Rect = new RectLayout(),
            Components = { new ImageView { Color = PaperShade, CornerRadius = CornerRadius }, new Button { Receiver = screen }, new LayoutElement { PreferredHeight = 140 } },
            Children =
            {
                Plate("Face", RectLayout.Fill(bottom: 8), Card, CornerRadius),
                Plate("Dot", RectLayout.At(0, 0.5f, 24, 24, 44, 4), Ember, 12),
                new SceneObject("Text") { Rect = RectLayout.Fill(left: 96, right: 110, bottom: 8), Components = { text } },
                new SceneObject("Chevron") { Rect = RectLayout.At(1, 0.5f, 70, 70, -30, 4), Components = { TextOf("›", 70, Teal, TextAnchor.MiddleCenter, FontStyle.Bold) } },
            },
        };
    }

    /// <summary>
    /// Has no Button, so CreateItems sets only its text. Question and answer share that one Text,
    /// parted by a line break.
    /// </summary>
    static SceneObject QuestionItem()
    {
        var text = TextOf("", 40, Walnut, TextAnchor.UpperLeft);
        text.RichText = true;
        text.LineSpacing = 1.2f;
        return new SceneObject(FAQ_UI.TemplateName)
        {
            Rect = new RectLayout(),
            Components = { new ImageView { Color = Card, CornerRadius = CornerRadius }, new VerticalLayoutGroup { Padding = new Padding(44, 44, 36, 40), ChildForceExpandHeight = false } },
            Children = { new SceneObject("Text") { Rect = new RectLayout(), Components = { text } } },
        };
    }
}
