using System.Collections;
using System.Numerics;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.Engine.Hosting.Scripting;

/// <summary>
/// The script actions that work through the interface: clicks by path, by button id and by shown text,
/// drags, typing and text expectations. Clicks and drags go through real hit testing with the pointer
/// taken over from the host, so a covered or clipped button fails as it would for a user.
/// </summary>
public static class WidgetScriptActions
{
    /// <summary>Frames a drag takes from press to release (the movement is spread over them).</summary>
    public const int DragSteps = 8;

    public static void Register(ScriptActionRegistry r)
    {
        ScriptContext.VisibilityProbe = UiRaycaster.IsVisible;
        r.Register("click", Click);
        r.Register("clickid", ClickId);
        r.Register("clicktext", ClickText);
        r.Register("drag", Drag);
        r.Register("type", Type);
        r.Register("expect-text", ExpectText);
    }

    static IEnumerator Click(ScriptContext ctx, IReadOnlyList<string> args)
    {
        string path = ScriptContext.Arg(args, 0, "path");
        return ClickWhenReady(ctx, () => ctx.Runtime.Find(path), "no object at " + path, path);
    }

    static IEnumerator ClickId(ScriptContext ctx, IReadOnlyList<string> args)
    {
        string id = ScriptContext.Arg(args, 0, "button id");
        return ClickWhenReady(ctx, () => FindButton(ctx.Runtime.SceneRoot, s => IdOf(s) == id), "no visible button with id " + id, "button " + id);
    }

    static IEnumerator ClickText(ScriptContext ctx, IReadOnlyList<string> args)
    {
        string text = ScriptContext.Arg(args, 0, "text");
        return ClickWhenReady(ctx, () => FindButton(ctx.Runtime.SceneRoot, s => ShowsText(s.Object, text)), "no visible button shows \"" + text + "\"", "button \"" + text + "\"");
    }

    /// <summary>
    /// Waits until the target exists, is visible and interactable and its centre hits it; then clicks there.
    /// <paramref name="find"/> is asked again every frame; the app's own click actions go through it too.
    /// </summary>
    public static IEnumerator ClickWhenReady(ScriptContext ctx, Func<SceneObject?> find, string missing, string what)
    {
        double end = ctx.Runtime.Clock.Time + ctx.Patience;
        SceneObject? target;
        Vector2 at = default;
        string reason = missing;
        while (true)
        {
            target = find();
            if (target != null && Ready(target, out at, out reason)) break;
            if (target == null) reason = missing;
            else reason = what + ": " + reason;
            if (ctx.Runtime.Clock.Time >= end) throw new ScriptFailure(reason);
            yield return null;
        }
        var input = ctx.Runtime.Input;
        input.OverridePointer(at, false);
        yield return null;
        input.OverridePointer(at, true);
        yield return null;
        input.OverridePointer(at, false);
        yield return null;
        input.ReleasePointerOverride();
    }

    /// <summary>
    /// Why a click on <paramref name="target"/> would fail now ("not visible", "covered by PATH" …), or
    /// null when a click at its centre reaches it: the test the click actions wait on.
    /// </summary>
    public static string? WhyNotClickable(SceneObject target) => Ready(target, out _, out string reason) ? null : reason;

    static bool Ready(SceneObject target, out Vector2 center, out string reason)
    {
        center = default;
        if (!UiRaycaster.IsVisible(target)) { reason = "not visible"; return false; }
        if (target.Rect == null) { reason = "not an interface object"; return false; }
        // A path may name a button's label; then the button above it is what must be interactable.
        var sel = target.GetComponent<Selectable>()
            ?? PointerDispatcher.FindHandler<IPointerClickHandler>(target)?.GetComponent<Selectable>();
        if (sel != null && !sel.IsInteractable()) { reason = "not interactable"; return false; }
        var r = target.Rect.ScreenRect;
        center = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var rt = target.Runtime!;
        var hit = UiRaycaster.Raycast(UiRuntime.For(rt), center, out _);
        if (hit == null) { reason = "nothing to press at its centre"; return false; }
        if (IsSelfOrBelow(hit, target) || (IsSelfOrBelow(target, hit) && !HasRaycastGraphic(target))) { reason = ""; return true; }
        reason = "covered by " + hit.Path;
        return false;
    }

    static bool HasRaycastGraphic(SceneObject o)
    {
        foreach (var c in o.Components) if (c is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled) return true;
        return false;
    }

    static bool IsSelfOrBelow(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>The click id of a button or toggle; null for other widgets.</summary>
    static string? IdOf(Selectable s) => s switch { Button b => b.Id, Toggle t => t.Id, _ => null };

    /// <summary>The first visible, clickable widget (button, toggle, drop-down) in tree order that matches.</summary>
    static SceneObject? FindButton(SceneObject root, Func<Selectable, bool> match)
    {
        foreach (var o in root.Children)
        {
            var hit = FindButtonIn(o, match);
            if (hit != null) return hit;
        }
        return null;
    }

    static SceneObject? FindButtonIn(SceneObject o, Func<Selectable, bool> match)
    {
        if (!o.ActiveInHierarchy) return null;
        var b = o.GetComponent<Selectable>();
        if (b is IPointerClickHandler && b.IsActiveAndEnabled && match(b) && UiRaycaster.IsVisible(o)) return o;
        foreach (var c in o.Children)
        {
            var hit = FindButtonIn(c, match);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Whether some active text at or below <paramref name="o"/> shows exactly <paramref name="text"/> (tags removed).</summary>
    static bool ShowsText(SceneObject o, string text)
    {
        if (!o.ActiveInHierarchy) return false;
        foreach (var c in o.Components)
            if (c is IShownText t && c.IsActiveAndEnabled && t.ShownText == text) return true;
        foreach (var child in o.Children) if (ShowsText(child, text)) return true;
        return false;
    }

    /// <summary>
    /// <c>drag PATH DX DY</c>: presses at the object's centre and moves by DX, DY canvas units (DX to
    /// the right, DY down the screen) over <see cref="DragSteps"/> frames, then releases.
    /// </summary>
    static IEnumerator Drag(ScriptContext ctx, IReadOnlyList<string> args)
    {
        string path = ScriptContext.Arg(args, 0, "path");
        float dx = (float)ScriptContext.Number(args, 1, "dx");
        float dy = (float)ScriptContext.Number(args, 2, "dy");
        double end = ctx.Runtime.Clock.Time + ctx.Patience;
        SceneObject? target;
        while (true)
        {
            target = ctx.Runtime.Find(path);
            if (target != null && target.Rect != null && UiRaycaster.IsVisible(target)) break;
            if (ctx.Runtime.Clock.Time >= end) throw new ScriptFailure(target == null ? "no object at " + path : path + " is not visible");
            yield return null;
        }
        var canvas = Canvas.Of(target);
        float scale = canvas?.ScaleFactor ?? 1;
        var r = target.Rect.ScreenRect;
        var start = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var move = new Vector2(dx * scale, dy * scale);
        var input = ctx.Runtime.Input;
        input.OverridePointer(start, false);
        yield return null;
        input.OverridePointer(start, true);
        yield return null;
        for (int i = 1; i <= DragSteps; i++)
        {
            input.OverridePointer(start + move * (i / (float)DragSteps), true);
            yield return null;
        }
        input.OverridePointer(start + move, false);
        yield return null;
        input.ReleasePointerOverride();
    }

    /// <summary><c>type TEXT</c>: the characters reach the focused input field in one frame.</summary>
    static IEnumerator Type(ScriptContext ctx, IReadOnlyList<string> args)
    {
        string text = ScriptContext.Arg(args, 0, "text");
        foreach (char c in text) ctx.Runtime.Input.FeedChar(c);
        yield return null;
    }

    /// <summary><c>expect-text PATH TEXT</c>: the object's own text, tags removed, equals TEXT.</summary>
    static IEnumerator ExpectText(ScriptContext ctx, IReadOnlyList<string> args)
    {
        string path = ScriptContext.Arg(args, 0, "path");
        string text = ScriptContext.Arg(args, 1, "text");
        return CoreScriptActions.WaitFor(ctx,
            () => OwnText(ctx.Runtime.Find(path)) == text,
            () => ctx.Runtime.Find(path) is { } o
                ? path + " shows \"" + (OwnText(o) ?? "(no text)") + "\", not \"" + text + "\""
                : "no object at " + path);
    }

    static string? OwnText(SceneObject? o)
    {
        if (o == null) return null;
        foreach (var c in o.Components)
            if (c is IShownText t) return t.ShownText;
        return null;
    }
}
