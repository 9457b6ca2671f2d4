using Brennik.App.App;

namespace Brennik.App.Tutorials;

/// <summary>
/// Base of every tool a game's feature menu starts. The host creates the tool from its template, calls
/// <see cref="Init"/> once on the frame after, feeds nothing else: the tool's own buttons call
/// <see cref="IClickReciever.OnClick"/>. The tool ends itself only through <see cref="OnExit"/>.
/// </summary>
public abstract class ISpecialFeature : IClickReciever
{
    /// <summary>Raised by <see cref="OnExit"/>; the tool host returns to its feature menu on it.</summary>
    public static event Action<ISpecialFeature>? Exited;

    /// <summary>Called once by the host, on the frame after the tool was created, with the game's record.</summary>
    public virtual void Init(TutorialInfo _info) { }

    /// <summary>Ends the tool: the frame rate goes back to its middle value and the host takes over.</summary>
    public void OnExit()
    {
        Game.SetFrameRate(FrameRate.mid);
        try { Exited?.Invoke(this); }
        catch (Exception ex) { Brennik.Engine.Logging.Log.Error("ISpecialFeature.OnExit: a listener failed: " + ex); }
    }

    internal static void ResetStatics() => Exited = null;
}
