using Brennik.App.App;
using Brennik.Engine.Content;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.App.Loca;

/// <summary>
/// A group of radio buttons: a click selects the clicked one, unselects the others and reports
/// <see cref="id"/> + the button's index ("player3") to <see cref="clickReciever"/>.
/// </summary>
public sealed class RadionButtonGroup : Component
{
    public string id = "";
    public IClickReciever? clickReciever;
    public List<RadionButtonInfo> buttons = new();

    public void AddButton(RadioButton _btn, int _index) =>
        buttons.Add(new RadionButtonInfo { index = _index, btn = _btn, gObj = _btn.Object });

    /// <summary>Called by a button of the group with its own object.</summary>
    [Bindable]
    public void OnClick(SceneObject _obj)
    {
        bool matched = false;
        foreach (var info in buttons)
        {
            if (info.gObj == _obj)
            {
                matched = true;
                clickReciever?.OnClick(id + info.index);
                info.btn?.SetSelected(true);
                Log.Info("RadionButtonGroup " + id + " clicked" + info.index);
            }
            else info.btn?.SetSelected(false);
        }
        if (!matched) Log.Info("RadionButtonGroup " + id + " clicked undef");
    }
}
