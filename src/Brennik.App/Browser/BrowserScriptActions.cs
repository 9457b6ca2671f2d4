using System.Collections;
using Brennik.App.App;
using Brennik.Engine.Hosting.Scripting;

namespace Brennik.App.Browser;

/// <summary>
/// Script actions of the app: <c>open-screen ID [PACKAGE]</c> chooses a game (when given) and switches
/// to the screen, as the detail screen's buttons would (demos and screenshots of screens reached from it).
/// <c>click-tile PACKAGE [CONTROL]</c> clicks a game's tile on the game list as a user would: its card,
/// or the tile's control of that name (btnDownload, btnStart, btnUpdate), whatever the section's heading
/// or the language.
/// </summary>
public static class BrowserScriptActions
{
    public static ScriptActionRegistry Register(ScriptActionRegistry r)
    {
        r.Register("open-screen", OpenScreen);
        r.Register("click-tile", ClickTile);
        return r;
    }

    static IEnumerator ClickTile(ScriptContext ctx, IReadOnlyList<string> args)
    {
        string package = ScriptContext.Arg(args, 0, "package id");
        string control = args.Count > 1 ? args[1] : "Card";
        // A game has a tile in each of its sections and a hidden reference tile: the first one a click reaches.
        Engine.Scene.SceneObject? Find()
        {
            Engine.Scene.SceneObject? first = null;
            foreach (var tile in ctx.Runtime.SceneRoot.GetComponentsInChildren<TutorialSelectionButton>())
            {
                if (tile.id != package || FindNamed(tile.Object, control) is not { } target) continue;
                if (WidgetScriptActions.WhyNotClickable(target) == null) return target;
                first ??= target;
            }
            return first;
        }
        return WidgetScriptActions.ClickWhenReady(ctx, Find, "no tile of " + package + " with " + control + " on the game list", package + "/" + control);
    }

    static Engine.Scene.SceneObject? FindNamed(Engine.Scene.SceneObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name) return child;
            if (FindNamed(child, name) is { } deeper) return deeper;
        }
        return null;
    }

    static IEnumerator OpenScreen(ScriptContext ctx, IReadOnlyList<string> args)
    {
        if (args.Count < 1 || !Enum.TryParse(args[0], out ScreenID id) || !Enum.IsDefined(id)) throw new ArgumentException("open-screen needs a screen id (tutorialSelection, faq, …)");
        if (args.Count > 1) Game.selectedPackage = args[1];
        Game.SetNextScreen(id, true);
        yield return null;
    }
}
