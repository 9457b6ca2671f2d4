using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tutorials;

/// <summary>Marks a part of the tutorial's interface with the state it belongs to; no behaviour of its own.</summary>
public sealed class TutorialUI : Component
{
    public TutorialState state = TutorialState.undef;
    public Text? title;
    public ImageView? imageNumPlayers;
}
