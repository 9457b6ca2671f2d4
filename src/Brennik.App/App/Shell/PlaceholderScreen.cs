
namespace Brennik.App.App;

/// <summary>
/// A screen that holds the place of one the app does not have yet: it carries the screen's id and a
/// title, and is reached and left like any screen (faded in; "back" goes to the game list).
/// </summary>
public sealed class PlaceholderScreen : IScreen
{
    /// <summary>The text key of the title; empty for a fixed title.</summary>
    public string titleKey = "";

    public override void Show()
    {
        base.Show();
        Overlay.Show(false);
    }

    public override void OnClick(string _id)
    {
        if (_id == "back" && id != ScreenID.tutorialSelection) Game.SetNextScreen(ScreenID.tutorialSelection, true);
    }
}
