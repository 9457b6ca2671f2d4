namespace Brennik.Engine.Animation;

/// <summary>A component whose opacity (0 to 1) the "opacity" property of a clip drives (widget groups, images).</summary>
public interface IAnimatableOpacity
{
    float Opacity { get; set; }
}
