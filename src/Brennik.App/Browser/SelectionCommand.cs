namespace Brennik.App.Browser;

/// <summary>What a game tile's control asks the game list for.</summary>
public enum SelectionCommand
{
    select = 0,
    play = 1,
    download = 2,
    update = 3,
    delete = 4,
    parts = 5,
}
