namespace Brennik.App.Tutorials;

/// <summary>Puts the tutorial player's statics back to their first-start values (part of <c>AppStatics.ResetAll</c>).</summary>
internal static class TutorialPlayerStatics
{
    internal static void ResetAll()
    {
        Tutorial.ResetStatics();
        TutorialFader.ResetStatics();
        VideoControls.ResetStatics();
        TutorialScreenAction.ResetStatics();
    }
}
