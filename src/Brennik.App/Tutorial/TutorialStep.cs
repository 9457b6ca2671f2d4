namespace Brennik.App.Tutorials;

/// <summary>
/// One step of a tutorial variation, as the game's content carries it. Every text it names is a key of
/// the game's own texts (<c>TutorialLocaManager</c>), never a text itself.
/// </summary>
public sealed partial class TutorialStep
{
    /// <summary>Text key of the step's title; also the step's identity in the watched list.</summary>
    public string titleID = "";

    /// <summary>Zero-based index into <see cref="TutorialInfo.chapter"/>.</summary>
    public int chapter;

    /// <summary>The step gets no entry in the chapter list: it continues the visible step before it.</summary>
    public bool hide;

    /// <summary>Name of the object template of an animation step.</summary>
    public string prefabName = "";

    /// <summary>Seconds into the template's animation at which the step begins; 0 = from the start.</summary>
    public float startTime;

    /// <summary>Name of the step's sound in the localised bundle; "TUT_" + this is its subtitle's key.</summary>
    public string soundID = "";

    /// <summary>Text key whose text is the video file name of a video step.</summary>
    public string movieID = "";

    /// <summary>Text key of the page text of a text step.</summary>
    public string locaID = "";

    public DataType type;

    /// <summary>Set at run time once the user has seen the step; content leaves it false.</summary>
    public bool watched;
}
