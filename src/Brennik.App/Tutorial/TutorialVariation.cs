namespace Brennik.App.Tutorials;

/// <summary>One version of a game's tutorial for a set of player counts.</summary>
public sealed partial class TutorialVariation
{
    /// <summary>A label for the content's author; the player does not read it.</summary>
    public string editorID = "";

    public bool onePlayer;
    public bool twoPlayers;
    public bool threePlayers;
    public bool fourPlayers;
    public bool fivePlayers;
    public bool sixPlayers;

    /// <summary>The steps in playing order.</summary>
    public TutorialStep[] steps = [];

    /// <summary>Whether this variation serves <paramref name="players"/> players (1 to 6; anything else is false).</summary>
    public bool Serves(int players) => players switch
    {
        1 => onePlayer,
        2 => twoPlayers,
        3 => threePlayers,
        4 => fourPlayers,
        5 => fivePlayers,
        6 => sixPlayers,
        _ => false,
    };
}
