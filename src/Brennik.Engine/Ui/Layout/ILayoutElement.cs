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

/// <summary>A component that sets its own object's size before the object is resolved (size fitters).</summary>
public interface ILayoutSelfController
{
    /// <summary>Adjusts the object's rectangle; <paramref name="parentSize"/> is the parent's size in the object's units.</summary>
    void SetLayout(System.Numerics.Vector2 parentSize);
}
