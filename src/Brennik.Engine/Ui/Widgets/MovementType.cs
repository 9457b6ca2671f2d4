namespace Brennik.Engine.Ui;

/// <summary>How a <see cref="ScrollView"/> treats dragging past the content's ends.</summary>
public enum MovementType
{
    /// <summary>Stretches past the ends and springs back.</summary>
    Elastic,
    /// <summary>Stops at the ends.</summary>
    Clamped,
    Unrestricted,
}
