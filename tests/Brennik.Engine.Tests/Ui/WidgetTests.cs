/*
 * Drives the input field, toggles, slider, dropdown and spinner through fed pointer and key input,
 * and checks values, events and what is shown. Field and Radio build the scenes that several tests
 * share and step them, so objects have screen positions before the first click. Type and Key feed
 * input and then advance one frame, since the effect is read after a step. The last test counts
 * render passes to see whether the host redraws.
 */
using System.Numerics;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Raylib_cs;

namespace Brennik.Engine.Tests.Ui;

public class WidgetTests
{
    /// <summary>
    /// A limit of 0 means no limit. The two lists collect what ValueChanged and EndEdit report, in
    /// order, so tests can check the values as well as the number of events.
    /// </summary>
    static (UiFixture f, InputField field, List<string> changes, List<string> ends) Field(ContentType type = ContentType.Standard, int limit = 0)
    {
        var f = new UiFixture();
        var text = new Text { FontSize = 40 };
        var field = new InputField { TextComponent = text, ContentType = type, CharacterLimit = limit };
        var changes = new List<string>();
        var ends = new List<string>();
        field.ValueChanged += v => changes.Add(v);
        field.EndEdit += v => ends.Add(v);
        f.Add(new SceneObject("field")
        {
            Rect = RectLayout.TopLeft(40, 100, 800, 120),
            Components = { new ImageView(), field },
            Children =
            {
                new SceneObject("Text") { Rect = RectLayout.Fill(left: 20, right: 20), Components = { text } },
                new SceneObject("Placeholder") { Rect = RectLayout.Fill(left: 20, right: 20), Components = { new Text { Value = "Suchen …" } } },
            },
        });
        // Set after the field is part of an object, since the lookup goes through field.Object.
        field.Placeholder = field.Object.FindChild("Placeholder");
        f.Add(UiFixture.Box("elsewhere", RectLayout.TopLeft(40, 600, 300, 100)));
        f.Step();
        return (f, field, changes, ends);
    }

    /// <summary>
    /// Feeds the whole text before a single step, so the field has to handle several characters in
    /// the same frame.
    /// </summary>
    static void Type(UiFixture f, string s)
    {
        foreach (char c in s) f.Runtime.Input.FeedChar(c);
        f.Step();
    }

    static void Key(UiFixture f, KeyboardKey key)
    {
        f.Runtime.Input.FeedKeyPress(key);
        f.Step();
    }

    [Fact]
    public void Typing_into_a_focused_field_edits_at_the_caret_and_reports_each_change()
    {
        var (f, field, changes, ends) = Field();
        Type(f, "ignored");
        // Characters typed without focus are dropped, and they do not turn up after the click that
        // follows.
        Assert.Equal("", field.Value);

        f.Click(field.Object);
        Assert.True(field.IsFocused);
        Type(f, "Wür");
        Type(f, "fel");
        Assert.Equal("Würfel", field.Value);
        // Two frames give six reports, one for each character, each with the value as it stood
        // after that character.
        Assert.Equal(new[] { "Würfel".Substring(0, 1), "Wü", "Wür", "Würf", "Würfe", "Würfel" }, changes);
        Assert.False(field.Placeholder!.ActiveSelf);

        // The caret moves from 6 to 4, between f and e, so Backspace removes the f. Home then puts
        // it at 0, where Delete removes the W.
        Key(f, KeyboardKey.Left);
        Key(f, KeyboardKey.Left);
        Key(f, KeyboardKey.Backspace);
        Assert.Equal("Würel", field.Value);
        Key(f, KeyboardKey.Home);
        Key(f, KeyboardKey.Delete);
        Assert.Equal("ürel", field.Value);

        // Shift+End selects to the end; typing replaces the selection.
        f.Runtime.Input.FeedKeysDown(new[] { KeyboardKey.LeftShift });
        f.Runtime.Input.FeedKeyPress(KeyboardKey.End);
        f.Step();
        // Runs from the caret at 0 to the end of the four letters of "ürel", so the X typed next
        // replaces them all.
        Assert.Equal((0, 4), field.Selection);
        Type(f, "X");
        Assert.Equal("X", field.Value);

        Key(f, KeyboardKey.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "X" }, ends);
    }

    [Fact]
    public void Setting_the_value_from_code_fires_the_change_and_a_press_elsewhere_ends_the_edit()
    {
        var (f, field, changes, ends) = Field();
        field.Value = "Hallo";
        Assert.Equal(new[] { "Hallo" }, changes);
        Assert.Equal("Hallo", field.TextComponent!.Value);
        // Setting an equal value is no change, so the list still holds one entry.
        field.Value = "Hallo";
        Assert.Single(changes);
        // Skips the event but still updates the display: the empty value brings the placeholder
        // back.
        field.SetValueWithoutNotify("");
        Assert.Single(changes);
        Assert.True(field.Placeholder!.ActiveSelf);

        f.Click(field.Object);
        Type(f, "a");
        f.Click(f.Root.FindChild("elsewhere")!);
        Assert.False(field.IsFocused);
        // A single entry shows that the values set from code did not count as finished edits, and
        // that losing focus delivers the typed text.
        Assert.Equal(new[] { "a" }, ends);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_delay_and_copy_paste_works_without_a_window()
    {
        var (f, field, _, _) = Field();
        f.Click(field.Object);
        Type(f, "Spielbrett");
        // The press itself deletes one letter at once, leaving nine of ten.
        f.Runtime.Input.FeedKeyPress(KeyboardKey.Backspace);
        f.Step();
        Assert.Equal("Spielbret", field.Value);
        // Held (the window host reports it down every frame): nothing more before the delay, then repeats.
        f.Runtime.Input.FeedKeysDown(new[] { KeyboardKey.Backspace });
        f.Host.StepSeconds(0.3);
        Assert.Equal("Spielbret", field.Value);
        for (int i = 0; i < 6; i++) { f.Runtime.Input.FeedKeysDown(new[] { KeyboardKey.Backspace }); f.Step(); }
        // At one letter per frame, six frames leave no fewer than 3 of the nine. At least one
        // repeat must have happened, so no more than 8 remain.
        Assert.True(field.Value.Length is >= 3 and < 9, field.Value);
        // Reports no key as held, so Backspace cannot go on deleting during the copy and paste
        // steps.
        f.Runtime.Input.FeedKeysDown(Array.Empty<KeyboardKey>());

        field.Value = "Würfel";
        f.Runtime.Input.FeedKeysDown(new[] { KeyboardKey.LeftControl });
        f.Runtime.Input.FeedKeyPress(KeyboardKey.A);
        f.Step();
        f.Runtime.Input.FeedKeysDown(new[] { KeyboardKey.LeftControl });
        f.Runtime.Input.FeedKeyPress(KeyboardKey.C);
        f.Step();
        // End drops the selection and puts the caret behind the text. Without it the paste would
        // replace the selected word and the value would still be a single "Würfel".
        Key(f, KeyboardKey.End);
        f.Runtime.Input.FeedKeysDown(new[] { KeyboardKey.LeftControl });
        f.Runtime.Input.FeedKeyPress(KeyboardKey.V);
        f.Step();
        Assert.Equal("WürfelWürfel", field.Value);
    }

    /// <summary>
    /// A whole number takes a minus only in front, so the a and the last minus are dropped. A
    /// decimal number takes one separator, so after the comma the dot is dropped, as is the x. The
    /// limit of 4 cuts "Brennik" to "Bren".
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, 0, "-12a3-", "-123")]
    [InlineData(ContentType.DecimalNumber, 0, "3,5.1x", "3,51")]
    [InlineData(ContentType.Standard, 4, "Brennik", "Bren")]
    [InlineData(ContentType.Password, 0, "geheim", "geheim")]
    public void Content_types_and_limits_filter_what_is_typed(ContentType type, int limit, string typed, string expected)
    {
        var (f, field, _, _) = Field(type, limit);
        f.Click(field.Object);
        Type(f, typed);
        Assert.Equal(expected, field.Value);
        // Value keeps the typed text, while the text component shows one bullet for each of the
        // six characters.
        if (type == ContentType.Password) Assert.Equal("••••••", field.TextComponent!.Value);
    }

    /// <summary>
    /// Builds three toggles in a row, none switched on here. What the group does about that during
    /// the two frames depends on allowOff, and the tests read it afterwards.
    /// </summary>
    static (UiFixture f, ToggleGroup group, Toggle[] toggles) Radio(bool allowOff)
    {
        var f = new UiFixture();
        var group = new ToggleGroup { AllowSwitchOff = allowOff };
        var row = f.Add(new SceneObject("players") { Rect = RectLayout.TopLeft(0, 0, 900, 150), Components = { group, new HorizontalLayoutGroup() } });
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            var check = new SceneObject("Checkmark") { Rect = RectLayout.Fill(20, 20, 20, 20), Components = { new ImageView() } };
            toggles[i] = new Toggle { Group = group, Checkmark = check };
            f.Add(new SceneObject("p" + (i + 2)) { Rect = new RectLayout(), Components = { new ImageView(), toggles[i] }, Children = { check } }, row);
        }
        f.Step(2);
        return (f, group, toggles);
    }

    [Fact]
    public void A_radio_group_keeps_exactly_one_on_and_shows_it()
    {
        var (f, group, t) = Radio(allowOff: false);
        Assert.True(t[0].IsOn);           // the first is switched on when none is
        var changes = new List<string>();
        // Handlers are added after the automatic switch-on, so that one is not recorded. The copy
        // k is needed because the lambdas would share the loop variable i, which is 3 by the time
        // they run.
        for (int i = 0; i < 3; i++) { int k = i; t[i].ValueChanged += on => changes.Add(k + (on ? "+" : "-")); }
        f.Click(t[2].Object);
        Assert.Equal(new[] { false, false, true }, t.Select(x => x.IsOn));
        Assert.Equal(t[2], group.ActiveToggle);
        // Sorted, so the test does not depend on whether the old toggle goes off before the new
        // one goes on. Two entries also show that the middle toggle reported nothing.
        Assert.Equal(new[] { "0-", "2+" }, changes.OrderBy(s => s));
        Assert.True(t[2].Checkmark!.ActiveSelf);
        Assert.False(t[0].Checkmark!.ActiveSelf);
        f.Click(t[2].Object);             // clicking the one that is on keeps it on
        Assert.True(t[2].IsOn);
    }

    [Fact]
    public void A_group_that_allows_switching_off_can_have_none_on()
    {
        var (f, group, t) = Radio(allowOff: true);
        // With switching off allowed, the group does not pick a first toggle by itself.
        Assert.Null(group.ActiveToggle);
        f.Click(t[1].Object);
        // The first click switches the toggle on and the second switches the same one off, which
        // leaves the group empty.
        f.Click(t[1].Object);
        Assert.Null(group.ActiveToggle);
    }

    [Fact]
    public void A_slider_follows_presses_and_drags_and_snaps_to_whole_numbers()
    {
        var f = new UiFixture();
        var fill = new SceneObject("Fill") { Rect = new RectLayout(), Components = { new ImageView() } };
        var slider = new Slider { MinValue = 0, MaxValue = 10, WholeNumbers = true, FillRect = fill };
        var obj = f.Add(new SceneObject("volume") { Rect = RectLayout.TopLeft(40, 100, 1000, 80), Components = { new ImageView(), slider }, Children = { fill } });
        f.Step();
        var r = obj.Rect!.ScreenRect;
        // A press at 0.33 of the width means 3.3 on the range 0 to 10, which snaps to 3.
        f.Click(new Vector2(r.X + r.Width * 0.33f, r.Y + r.Height / 2));
        Assert.Equal(3, slider.Value);
        // The drag ends at 0.5 + 0.27 = 0.77 of the width, so 7.7 snaps to 8.
        f.Drag(new Vector2(r.X + r.Width * 0.5f, r.Y + 10), new Vector2(r.Width * 0.27f, 0));
        Assert.Equal(8, slider.Value);
        // The fill follows the snapped value and not the pointer: 8 of 10 is 0.8, where the
        // pointer stands at 0.77.
        Assert.Equal(0.8f, fill.Rect!.AnchorMax.X, 3);
        slider.Value = 42;
        // A value set from code is held to the range, so 42 becomes MaxValue.
        Assert.Equal(10, slider.Value);
    }

    [Fact]
    public void A_dropdown_opens_a_list_over_everything_and_a_choice_closes_it()
    {
        var f = new UiFixture();
        var caption = new Text();
        var dd = new Dropdown { Options = { "Deutsch", "English", "Français" }, CaptionText = caption };
        // Nullable, so that no event can be told from a choice of index 0.
        int? chosen = null;
        dd.ValueChanged += v => chosen = v;
        var obj = f.Add(new SceneObject("language") { Rect = RectLayout.TopLeft(40, 100, 600, 100), Components = { new ImageView(), dd }, Children = { new SceneObject("Label") { Rect = RectLayout.Stretch, Components = { caption } } } });
        f.Step();
        Assert.Equal("Deutsch", caption.Value);
        f.Click(obj);
        Assert.True(dd.IsExpanded);
        // The opened list needs a frame of layout before its items have a position to click.
        f.Step();
        // The list hangs under the root and not under the dropdown, which puts it above the other
        // content. Items count from 0, so Item 2 is "Français".
        var item = f.Root.Find("Dropdown List/Content/Item 2")!;
        f.Click(item);
        f.Step();
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, chosen);
        Assert.Equal("Français", caption.Value);
        Assert.Null(f.Root.FindChild("Dropdown List"));

        f.Click(obj);
        f.Step();
        f.Click(new Vector2(500, 900));   // beside the list: closes without a choice
        f.Step();
        Assert.False(dd.IsExpanded);
        // The earlier choice survives closing without a new one.
        Assert.Equal(2, dd.Value);
    }
    /// <summary>
    /// The rows differ in where the spinner sits, and in three of them it exists but cannot be
    /// seen. There the animation must not cause redraws.
    /// </summary>
    [Theory]
    [InlineData("shown", true)]
    [InlineData("clipped", false)]   // inside a masked viewport, outside its rectangle
    [InlineData("faded", false)]     // under a group at opacity 0
    [InlineData("offscreen", false)]
    public void A_spinner_keeps_the_window_redrawing_only_while_it_can_be_seen(string where, bool redraws)
    {
        var f = new UiFixture();
        var spinner = new SceneObject("spinner") { Rect = RectLayout.TopLeft(100, 100, 120, 120), Components = { new Spinner() } };
        switch (where)
        {
            case "shown": f.Add(spinner); break;
            case "clipped":
                var view = f.Add(new SceneObject("view") { Rect = RectLayout.TopLeft(0, 0, 1080, 300), Components = { new Mask() } });
                // The view is 300 high, so a spinner starting at 600 lies wholly outside its mask.
                spinner.Rect = RectLayout.TopLeft(100, 600, 120, 120);
                f.Add(spinner, view);
                break;
            case "faded":
                var group = f.Add(new SceneObject("overlay") { Rect = RectLayout.Stretch, Components = { new WidgetGroup { Alpha = 0 } } });
                f.Add(spinner, group);
                break;
            case "offscreen": spinner.Rect = RectLayout.TopLeft(100, 2500, 120, 120); f.Add(spinner); break;
        }
        // Lets the drawing caused by building the scene die down before anything is counted.
        f.Step(3);

        var counter = new DrawCounter();
        f.Runtime.AddRenderPass(counter);
        f.Step();
        // Reset after one frame with the counter in place, so a draw caused by adding the pass is
        // not counted.
        counter.Draws = 0;
        f.Step(10);
        // Frames are stepped in both cases. A visible spinner must cause a draw in each of the
        // ten, a hidden one in none.
        Assert.Equal(redraws ? 10 : 0, counter.Draws);
    }

    /// <summary>
    /// Draws nothing itself; the number of Render calls shows how many frames were really rendered.
    /// </summary>
    sealed class DrawCounter : Brennik.Engine.Rendering.IRenderPass
    {
        public int Draws;
        public int Order => 0;
        public void Render(Brennik.Engine.Rendering.IRenderer renderer) => Draws++;
    }
}
