namespace Brennik.Engine.Ui;

/// <summary>A component that sets its own object's size before the object is resolved (size fitters).</summary>
public interface ILayoutSelfController
{
    /// <summary>Adjusts the object's rectangle; <paramref name="parentSize"/> is the parent's size in the object's units.</summary>
    void SetLayout(System.Numerics.Vector2 parentSize);
}
