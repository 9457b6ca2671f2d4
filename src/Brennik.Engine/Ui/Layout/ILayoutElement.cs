namespace Brennik.Engine.Ui;

/// <summary>
/// Sizes a component offers to layout groups and size fitters, in canvas units; axis 0 = width,
/// 1 = height. A negative value means "no opinion".
/// </summary>
public interface ILayoutElement
{
    float GetMinSize(int axis);
    float GetPreferredSize(int axis);
    float GetFlexibleSize(int axis);
}
