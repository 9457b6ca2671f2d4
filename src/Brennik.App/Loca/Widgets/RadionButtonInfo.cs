using Brennik.Engine.Scene;

namespace Brennik.App.Loca;

/// <summary>A button registered with a <see cref="RadionButtonGroup"/>.</summary>
public sealed class RadionButtonInfo
{
    public int index;
    public RadioButton? btn;
    public SceneObject? gObj;
}
