namespace Brennik.App.Tutorials;

/// <summary>The kind of a tutorial step; the saved value is the name, the number is the content's.</summary>
public enum DataType
{
    /// <summary>An animated scene: an object template with an animation, optionally narration and a subtitle.</summary>
    animation = 0,
    /// <summary>A page of text.</summary>
    text = 1,
    /// <summary>A sound without picture.</summary>
    sound = 2,
    /// <summary>A full-screen video file of the game package.</summary>
    video = 3,
}
