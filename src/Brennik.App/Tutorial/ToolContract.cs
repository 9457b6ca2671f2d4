using Brennik.App.App;

namespace Brennik.App.Tutorials;

/// <summary>
/// Base of every tool a game's feature menu starts. The player creates the tool from its template below
/// "Special" while the fade covers the screen, calls <see cref="Init"/> once on the frame after, and
/// feeds it nothing else: the tool's own buttons call <see cref="IClickReciever.OnClick"/> or handlers
/// of its own. The tool ends itself only through <see cref="OnExit"/>; the back key ends it without.
/// </summary>
public abstract class ISpecialFeature : IClickReciever
{
    /// <summary>Raised by <see cref="OnExit"/> after the player was told; hosts outside the player (tests, demos) listen.</summary>
    public static event Action<ISpecialFeature>? Exited;

    /// <summary>Called once, on the frame after the tool was created, with the game's record.</summary>
    public virtual void Init(TutorialInfo _info) { }

    /// <summary>Ends the tool: the frame rate goes back to its middle value and the player fades to its feature menu.</summary>
    public void OnExit()
    {
        Game.SetFrameRate(FrameRate.mid);
        // A tool run outside the player (a test harness, a demo host) leaves the player alone.
        if (Tutorial.instance is { state: TutorialState.special }) Tutorial.SetState(TutorialState.featureSelection, true, TutorialState.undef);
        try { Exited?.Invoke(this); }
        catch (Exception ex) { Brennik.Engine.Logging.Log.Error("ISpecialFeature.OnExit: a listener failed: " + ex); }
    }

    internal static void ResetStatics() => Exited = null;
}
