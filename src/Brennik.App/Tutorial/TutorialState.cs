namespace Brennik.App.Tutorials;

/// <summary>The tutorial player's state, which is also the key of the sub-screen that is visible.</summary>
public enum TutorialState
{
    chooseNumPlayers = 0,
    overview = 1,
    playing = 2,
    paused = 3,
    stopped = 4,
    touched = 5,
    chapter = 6,
    special = 7,
    text = 8,
    sound = 9,
    credits = 10,
    featureSelection = 11,
    /// <summary>No state; as an argument: leave the state unchanged.</summary>
    undef = 12,
}
