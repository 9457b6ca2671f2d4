namespace Brennik.App.App;

/// <summary>The identity of a screen; each screen object carries one in its <see cref="IScreen.id"/>.</summary>
public enum ScreenID
{
    undef = 0,
    introTutorial = 1,
    tutorialSelection = 2,
    tutorial = 3,
    credits = 4,
    languageSelection = 5,
    legalSelection = 6,
    start = 7,
    text = 8,
    download = 9,
    headerMenu = 10,
    faq = 11,
    rateApp = 12,
}
