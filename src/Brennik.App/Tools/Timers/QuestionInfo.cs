namespace Brennik.App.Tools.Timers;

/// <summary>One yes/no question asked after a game, with the stars each answer adds.</summary>
public sealed partial class QuestionInfo
{
    /// <summary>Key of the question text in the game's own texts.</summary>
    public string locaID = "";
    public int starsYes;
    public int starsNo;
}
