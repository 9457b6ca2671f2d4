using System.Collections;
using Brennik.App.App;
using Brennik.Engine.Hosting.Scripting;

namespace Brennik.App.Browser;

/// <summary>
/// Script actions of the app: <c>open-screen ID [PACKAGE]</c> chooses a game (when given) and switches
/// to the screen, as the detail screen's buttons would (demos and screenshots of screens reached from it).
/// </summary>
public static class BrowserScriptActions
{
    public static ScriptActionRegistry Register(ScriptActionRegistry r)
    {
        r.Register("open-screen", OpenScreen);
        return r;
    }

    static IEnumerator OpenScreen(ScriptContext ctx, IReadOnlyList<string> args)
    {
        if (args.Count < 1 || !Enum.TryParse(args[0], out ScreenID id) || !Enum.IsDefined(id)) throw new ArgumentException("open-screen needs a screen id (tutorialSelection, faq, …)");
        if (args.Count > 1) Game.selectedPackage = args[1];
        Game.SetNextScreen(id, true);
        yield return null;
    }
}
