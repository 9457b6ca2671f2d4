namespace Brennik.Engine.Ui;

/// <summary>Places children left to right.</summary>
public sealed class HorizontalLayoutGroup : StackLayoutGroup
{
    protected override bool IsVertical => false;
}
