/*
 * Tests the radio group and the toggle, which both report to a click receiver by one string: their
 * id followed by a number. A small Receiver records these strings in order. Clicks are made
 * directly through the group's OnClick or a button's Press, after two frames in which the added
 * objects can start.
 */
using Brennik.App.App;
using Brennik.App.Loca;
using Brennik.App.Tests.App;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Color = Raylib_cs.Color;

namespace Brennik.App.Tests.Loca;

public class RadioTests
{
    sealed class Receiver : IClickReciever
    {
        public readonly List<string> Ids = new();
        public override void OnClick(string _id) => Ids.Add(_id);
    }

    [Fact]
    public void A_radio_group_reports_the_clicked_index_and_keeps_exactly_that_one_selected()
    {
        using var run = new AppRun(loadScenes: false);
        var receiver = new Receiver();
        var group = new RadionButtonGroup { id = "player", clickReciever = receiver };
        var buttons = new List<(SceneObject Obj, Text Label)>();
        var root = new SceneObject("panel") { Components = { receiver, group } };
        // Indices start at 1 and are reported as they are: the second button of group "player"
        // gives "player2".
        for (int i = 1; i <= 3; i++)
        {
            var label = new Text { Value = i.ToString(), Color = Color.Black };
            var obj = new SceneObject("btn" + i)
            {
                Components = { new RadioButton { index = i, group = group, changeSprite = false, changeTextColor = true, textColorSelected = Color.Red } },
                Children = { new SceneObject("label") { Components = { label } } },
            };
            root.Children.Add(obj);
            buttons.Add((obj, label));
        }
        run.Runtime.Add(root);
        run.Host.Step(2);

        group.OnClick(buttons[1].Obj);
        // A second click on the selected button reports again and does not deselect it.
        group.OnClick(buttons[1].Obj);
        Assert.Equal(new[] { "player2", "player2" }, receiver.Ids);
        Assert.Equal(new[] { Color.Black, Color.Red, Color.Black }, buttons.Select(b => b.Label.Color));

        group.OnClick(buttons[2].Obj);
        // The root carries no RadioButton, so this click reports nothing to the receiver, is
        // logged as undef and clears the selection: all three labels end up black.
        group.OnClick(root);
        Assert.Equal(new[] { "player2", "player2", "player3" }, receiver.Ids);
        Assert.True(AppRun.LogHas("RadionButtonGroup player clicked3"));
        Assert.True(AppRun.LogHas("RadionButtonGroup player clicked undef"));
        Assert.All(buttons, b => Assert.Equal(Color.Black, b.Label.Color));
    }

    [Fact]
    public void A_toggle_flips_and_reports_one_or_zero()
    {
        using var run = new AppRun(loadScenes: false);
        var receiver = new Receiver();
        var toggle = new RadioToggle { id = "sound", clickReciever = receiver };
        var button = new Button { Receiver = toggle };
        run.Runtime.Add(new SceneObject("toggle") { Components = { receiver, new ImageView(), button, toggle } });
        run.Host.Step(2);
        button.Press();
        button.Press();
        // The first press reports 0, so the toggle starts out selected; the second press brings it
        // back to 1.
        Assert.Equal(new[] { "sound0", "sound1" }, receiver.Ids);
        Assert.True(toggle.selected);
    }
}
