/*
 * Checks font lookup, text measuring, line breaking and best fit against the fonts installed on
 * the machine. Expected values are therefore relations, such as double size giving double width,
 * or bounds, and not fixed widths that would depend on the font. Measuring and line breaking use
 * loose Text and TextLayout objects, while the tests of fitting put a label into a UiFixture and
 * step it before reading the layout.
 */
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.Engine.Tests.Ui;

public class TextTests
{
    /// <summary>
    /// Failure message for the font checks, so that a machine without fonts is not mistaken for a
    /// measuring error.
    /// </summary>
    const string FontsMissing = "fontconfig finds neither Noto Sans nor DejaVu Sans (.ci/run installs fonts-noto-core and fontconfig)";

    [Fact]
    public void The_interface_font_comes_from_fontconfig_and_has_every_needed_glyph()
    {
        var regular = FontLibrary.Regular;
        Assert.True(regular.FilePath != null, FontsMissing);
        Assert.Contains(regular.Family, FontLibrary.Families);
        // Different files show that bold and italic have faces of their own and do not fall back
        // to the regular one.
        Assert.NotEqual(regular.FilePath, FontLibrary.Bold.FilePath);
        Assert.NotEqual(regular.FilePath, FontLibrary.Italic.FilePath);
        foreach (char c in "äöüÄÖÜß„“‚‘’–—…€éèêàçñ")
        {
            Assert.True(GlyphSet.Contains(c), "glyph set lacks " + c);
            Assert.True(regular.Metrics!.HasGlyph(c), regular.Family + " lacks " + c);
            Assert.True(FontLibrary.Bold.Metrics!.HasGlyph(c));
        }
    }

    /// <summary>
    /// Uses a new Text outside a scene for each call, so no rectangle or earlier result affects the
    /// size.
    /// </summary>
    static System.Numerics.Vector2 Measure(string text, float size = 40, FontStyle style = FontStyle.Regular) =>
        new Text { Value = text, FontSize = size, Style = style }.Measure();

    [Fact]
    public void Measures_scale_with_the_size_add_up_over_pieces_and_follow_the_glyphs()
    {
        Assert.True(FontLibrary.Regular.FilePath != null, FontsMissing);
        const string phrase = "Straße „Über“ – 5 €";
        var one = Measure(phrase);

        Assert.Equal(2 * one.X, Measure(phrase, 80).X, 1);
        Assert.Equal(2 * one.Y, Measure(phrase, 80).Y, 1);
        // No kerning: the window and the headless host measure alike, and pieces add up.
        Assert.Equal(3 * one.X, Measure(phrase + phrase + phrase).X, 1);
        // A line break adds one line's height, and the width is that of the widest line, here one
        // phrase.
        Assert.Equal(2 * one.Y, Measure(phrase + "\n" + phrase).Y, 1);
        Assert.Equal(one.X, Measure(phrase + "\n" + phrase).X, 1);
        Assert.True(Measure("iiii").X * 2 < Measure("WWWW").X);
        Assert.True(Measure(phrase, style: FontStyle.Bold).X > one.X);
        Assert.Equal(0, Measure("").X);
        // Tags take no room, and bold inside rich text measures as bold.
        var rich = Measure("<b>Straße</b> „Über“ – 5 €");
        // The space after the closing tag is outside the bold part, so it belongs to the regular
        // piece of the sum.
        Assert.Equal(Measure("Straße", style: FontStyle.Bold).X + Measure(" „Über“ – 5 €").X, rich.X, 2);
        Assert.Equal(phrase, new Text { Value = "<b>Straße</b> <i>„Über“</i> – 5 €" }.ShownText);
    }

    /// <summary>
    /// The counts are lower bounds because widths vary with the font. At width 10000 the explicit
    /// breaks alone split the text, and the 34-letter word has no space, so at 200 it must break
    /// inside.
    /// </summary>
    [Theory]
    [InlineData("one two three four five six", 300, 2)]
    [InlineData("one\ntwo", 10000, 2)]
    [InlineData("one<br>two<br>three", 10000, 3)]
    [InlineData("Donaudampfschifffahrtsgesellschaft", 200, 3)]
    public void Lines_break_at_spaces_and_breaks_and_inside_long_words(string text, float width, int minLines)
    {
        var layout = new TextLayout();
        layout.Run(text, 40, FontStyle.Regular, true, width, 1, 0, width);
        Assert.True(layout.LineCount >= minLines, "lines: " + layout.LineCount);
        for (int l = 0; l < layout.LineCount; l++) Assert.True(layout.LineWidth(l) <= width + 0.01f);
        Assert.Equal(layout.LineCount * layout.LineHeight, layout.Height, 0);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_and_shrinks_in_a_smaller_box()
    {
        var f = new UiFixture();
        var label = new Text { Value = "Bitte wähle deine Sprache", BestFit = true, MinSize = 10, MaxSize = 120, HorizontalOverflow = HorizontalWrapMode.Overflow };
        var obj = f.Add(new SceneObject("label") { Rect = RectLayout.Centered(600, 150), Components = { label } });
        f.Step();
        float used = label.UsedFontSize;
        // The upper bound of 119 lies below MaxSize, which proves that the box limited the size
        // and not the cap of 120.
        Assert.InRange(used, 10, 119);
        var at = new Text { Value = label.Value, FontSize = used }.Measure();
        var above = new Text { Value = label.Value, FontSize = used + 1 }.Measure();
        Assert.True(at.X <= 600 && at.Y <= 150);
        // One unit larger must overflow in at least one direction, otherwise a clearly larger size
        // would have fitted.
        Assert.True(above.X > 600 || above.Y > 150);

        obj.Rect!.SizeDelta = new System.Numerics.Vector2(300, 150);
        f.Step();
        Assert.True(label.UsedFontSize < used);
    }

    [Fact]
    public void Best_fit_with_wrapping_shrinks_a_long_word_rather_than_break_it_inside()
    {
        var f = new UiFixture();
        var label = new Text { Value = "Schneckenrennen im Garten", BestFit = true, MinSize = 10, MaxSize = 60 };
        f.Add(new SceneObject("label") { Rect = RectLayout.Centered(300, 200), Components = { label } });
        f.Step();
        // Measured alone and with Overflow, the word stays on one line, so X is its full width.
        var whole = new Text { Value = "Schneckenrennen", FontSize = label.UsedFontSize, HorizontalOverflow = HorizontalWrapMode.Overflow }.Measure();
        Assert.True(whole.X <= 300, "the longest word fits its line at the size chosen");
        // Staying above MinSize shows that a fitting size was found and not forced by the lower
        // limit.
        Assert.True(label.UsedFontSize > 10);
    }

    [Fact]
    public void A_text_sizes_its_fitted_object_and_wraps_at_the_width()
    {
        var f = new UiFixture();
        var text = new Text { Value = "Ein langer Satz, der in einer schmalen Spalte umbrechen muss.", FontSize = 40 };
        // The starting height of 10 is too small for even one line at size 40, so the final height
        // has to come from the fitter.
        var obj = f.Add(new SceneObject("para")
        {
            Rect = RectLayout.TopLeft(0, 0, 400, 10),
            Components = { text, new ContentSizeFitter { VerticalFit = FitMode.PreferredSize } },
        });
        f.Step();
        int lines = text.Layout.LineCount;
        Assert.True(lines >= 3);
        Assert.Equal(text.Layout.Height, obj.Rect!.Computed.Height, 1);
    }
}
