/*
 * Tests the widgets that show localised content: texts, link buttons, pictures, and the font
 * replacement below the app's scene roots. The constructor writes tables for aa and bb and one
 * picture, swaps the platform launcher for a recording one, adds the two managers and then selects
 * aa. Widgets added by a test therefore find a loaded language. Results are read from the engine
 * components, the recorded addresses and the log.
 */
using Brennik.App.App;
using Brennik.App.Loca;
using Brennik.App.Tests.App;
using Brennik.Engine.Logging;
using Brennik.Engine.Platform;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tests.Loca;

/// <summary>The localised widgets over a fixture table and picture folder of our own.</summary>
public class LocaWidgetTests : IDisposable
{
    readonly AppRun run = new(loadScenes: false);
        readonly RecordingLauncher launcher = new();

    /// <summary>
    /// Stands in for the platform's launcher, so pressing a link only notes the address. It reports
    /// success whatever the target is, which leaves the refusal of bad addresses to the button.
    /// </summary>
    sealed class RecordingLauncher : ILauncher
    {
        public readonly List<string> Opened = new();
        public bool Open(string target) { Opened.Add(target); return true; }
    }

    public LocaWidgetTests()
    {
        string folder = Path.Combine(run.DataFolder, "Resources");
        Directory.CreateDirectory(Path.Combine(folder, "xml"));
        foreach (var code in new[] { "aa", "bb" })
        {
            File.WriteAllText(Path.Combine(folder, "xml", "loca_" + code + ".xml"), $"""
                <language id="{code}"><Default>
                  <HELLO>hello {code}</HELLO>
                  <LINK_SHOP>https://example.org/{code}/shop</LINK_SHOP>
                  <LINK_BAD>file:///etc/passwd</LINK_BAD>
                </Default></language>
                """);
        }
        Directory.CreateDirectory(Path.Combine(folder, "loca_images", "aa"));
        // The picture exists only for aa. Its 12 x 7 size differs from the 100 x 100 rectangles
        // used below, so a resize is visible.
        File.WriteAllBytes(Path.Combine(folder, "loca_images", "aa", "logo.png"), Png(12, 7));
        AppResources.Folder = folder;
        PlatformServices.For(run.Runtime).Launcher = launcher;
        run.Runtime.Add(new SceneObject("global") { Components = { new LocaManager { supportedLocales = new[] { "aa", "bb" } }, new LocaSpriteManager() } });
        LocaManager.SetLocale("aa");
    }

    public void Dispose()
    {
        // The language, its listeners and the resource folder are static, so they are reset before
        // the run goes away.
        AppStatics.ResetAll();
        run.Dispose();
    }

    /// <summary>
    /// The initial value tells the outcomes apart: if it is still there after a few frames,
    /// LocaText wrote nothing.
    /// </summary>
    SceneObject AddText(string name, string id, string initial = "from the scene")
    {
        var obj = new SceneObject(name) { Components = { new Text { Value = initial }, new LocaText { id = id } } };
        run.Runtime.Add(obj);
        return obj;
    }

    [Fact]
    public void Texts_show_their_entry_and_follow_every_language_switch_while_they_live()
    {
        var a = AddText("a", "HELLO");
        var b = AddText("b", "HELLO");
        var textA = a.GetComponent<Text>()!;
        var textB = b.GetComponent<Text>()!;
        run.Host.Step(2);
        Assert.Equal("hello aa", textA.Value);
        Assert.False(a.GetComponent<LocaText>()!.Enabled); // no per-frame step once shown

        b.Destroy();
        // A frame passes between the destruction and the switch. The test still holds b's Text, so
        // its unchanged "hello aa" shows that the destroyed widget no longer follows the language.
        run.Host.Step();
        LocaManager.SetLocale("bb");
        Assert.Equal("hello bb", textA.Value);
        Assert.Equal("hello aa", textB.Value);
        Assert.Equal(2, LocaManager.onLanguageSwitch.Count); // the empty starter and the live text
    }

    [Fact]
    public void A_text_without_a_key_keeps_its_scene_text_and_one_without_a_widget_logs_an_error()
    {
        var empty = AddText("untitled", "");
        // This object has a LocaText but no Text beside it, which must end in a log line and not
        // in an exception.
        run.Runtime.Add(new SceneObject("bare") { Components = { new LocaText { id = "HELLO" } } });
        run.Host.Step(2);
        Assert.Equal("from the scene", empty.GetComponent<Text>()!.Value);
        Assert.True(AppRun.LogHas("LocaText: empty id - untitled"));
        Assert.True(AppRun.LogHas("LocaText HELLO no Text-Component found!"));
    }

    [Theory]
    [InlineData("LINK_SHOP", true, "https://example.org/aa/shop")]
    [InlineData("LINK_MISSING", true, null)] // the marker text is never opened
    [InlineData("LINK_BAD", true, null)]     // only web addresses are opened
    [InlineData("LINK_SHOP", false, null)]
    public void Link_buttons_open_only_a_real_address_of_the_current_language(string key, bool clickable, string? opened)
    {
        // A missing key yields the text "UNKNOWN_LOCA_Default.LINK_MISSING", which must not reach
        // the launcher. The last case has a good address but is switched off by its flag.
        var link = new LocaLinkButton { locaLinkID = key, clickableAndroid = clickable };
        var button = new Button { Receiver = link };
        run.Runtime.Add(new SceneObject("link") { Components = { new ImageView(), button, link } });
        run.Host.Step();
        button.Press();
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, launcher.Opened);
    }

    [Fact]
    public void A_localised_picture_is_set_at_its_own_size_and_a_missing_one_is_reported()
    {
        var logo = new ImageView();
        var kept = new ImageView();
        var obj = new SceneObject("logo") { Rect = RectLayout.Centered(100, 100), Components = { logo, new LocaSprite { id = "logo" } } };
        var keep = new SceneObject("kept") { Rect = RectLayout.Centered(100, 100), Components = { kept, new LocaSprite { id = "logo", keepSize = true } } };
        var missing = new SceneObject("missing") { Components = { new ImageView(), new LocaSprite { id = "nothing" } } };
        var bare = new SceneObject("bare") { Components = { new LocaSprite { id = "logo" } } };
        // No frame is stepped before the checks, so the pictures and the error lines have to come
        // about while the objects are being added.
        foreach (var o in new[] { obj, keep, missing, bare }) run.Runtime.Add(o);

        Assert.Equal(12, logo.Sprite!.Width);
        Assert.Equal(new System.Numerics.Vector2(12, 7), obj.Rect!.SizeDelta);
        // Both objects start at 100 x 100; only the one with keepSize stays there, the other takes
        // the picture's 12 x 7.
        Assert.Equal(new System.Numerics.Vector2(100, 100), keep.Rect!.SizeDelta);
        Assert.Same(logo.Sprite, kept.Sprite); // decoded once
        Assert.True(AppRun.LogHas("LocaSprite loca_images/aa/nothing not found!"));
        Assert.True(AppRun.LogHas("LocaSprite nothing no Loca-Sprite found!"));
        Assert.True(AppRun.LogHas("LocaSprite logo no Image-Component found!"));
    }

    /// <summary>
    /// Among these cases only Roboto-MediumItalic gets a counterpart of the same cut; bold, italic
    /// and the foreign font all become NotoSans-Regular. The last two roots do not count as the
    /// app's, so their font stays.
    /// </summary>
    [Theory]
    [InlineData("_ui_system", "Roboto-MediumItalic", "NotoSans-MediumItalic")]
    [InlineData("_ui_system", "Roboto-Bold", "NotoSans-Regular")]
    [InlineData("_ui_system", "Roboto-Italic", "NotoSans-Regular")]
    [InlineData("_ui_system", "Arial", "NotoSans-Regular")]
    [InlineData("Tutorial_brennik", "Roboto-Bold", "NotoSans-Regular")]
    [InlineData("xkelvar", "Roboto-Regular", "NotoSans-Regular")]
    [InlineData("brennik_scene", "Roboto-Bold", "Roboto-Bold")] // the name must come after the first character
    [InlineData("menu", "Roboto-Bold", "Roboto-Bold")]
    public void The_app_fonts_replace_fonts_only_below_the_app_roots(string root, string font, string expected)
    {
        var text = new Text { FontName = font };
        // The text sits two levels below the root on an inactive object, so the search has to
        // descend and must not skip what is hidden.
        var inactive = new SceneObject("hidden") { Components = { text } };
        inactive.SetActive(false);
        run.Runtime.Add(new SceneObject(root) { Children = { new SceneObject("panel") { Children = { inactive } } } });
        var plain = new Text();
        run.Runtime.Add(new SceneObject(root) { Components = { plain } });

        SetFontForAllText.SetFontNow();

        Assert.Equal(expected, text.FontName);
        Assert.Null(plain.FontName); // a text without a font is left alone
        // The test never sets Style itself. Replacing Roboto-Bold by a regular font would lose the
        // weight if it were not kept as a style flag.
        if (font.Contains("Bold")) Assert.True(text.Style.HasFlag(FontStyle.Bold)); // the text's own bold stays
    }

    /// <summary>A picture of one colour as PNG bytes, through the engine's encoder.</summary>
    static byte[] Png(int width, int height)
    {
        // Four bytes per pixel in the order red, green, blue, alpha, so 12 x 7 pixels take 336
        // bytes. Alpha 255 makes the picture opaque.
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = 232; rgba[i + 1] = 116; rgba[i + 2] = 59; rgba[i + 3] = 255; }
        return new CapturedFrame(width, height, rgba).ToPng();
    }
}
