/*
 * Implements script steps as enumerators: Register binds each step name to a method that takes the
 * script's context and arguments, acts on the runtime or host, and yields where frames must pass
 * before the next step. A step that yields nothing finishes on its first advance. Bad arguments
 * and missed expectations both surface as a ScriptFailure. The expect steps share WaitFor, which
 * polls a condition once per resume until it holds or the patience runs out.
 */
using System.Collections;
using System.Text;
using System.Text.RegularExpressions;
using Brennik.Engine.Logging;
using Brennik.Engine.Routines;
using Brennik.Engine.Scene;
using Raylib_cs;

namespace Brennik.Engine.Hosting.Scripting;

/// <summary>The script actions that need no widgets.</summary>
public static class CoreScriptActions
{
    public static void Register(ScriptActionRegistry r)
    {
        r.Register("wait", Wait);
        r.Register("frames", Frames);
        r.Register("background", Background);
        r.Register("back", Back);
        r.Register("key", Key);
        r.Register("tree", Tree);
        r.Register("expect-visible", ExpectVisible);
        r.Register("expect-log", ExpectLog);
        r.Register("screenshot", Screenshot);
        r.Register("offline", Offline);
        r.Register("quit", Quit);
        r.Register("mark", Mark);
    }

    static IEnumerator Wait(ScriptContext ctx, IReadOnlyList<string> args)
    {
        // In an iterator method the body starts at the first advance, so a bad number fails then,
        // not when the method is called.
        double seconds = ScriptContext.Number(args, 0, "seconds");
        yield return new WaitForSeconds((float)seconds);
    }

    static IEnumerator Frames(ScriptContext ctx, IReadOnlyList<string> args)
    {
        // The cast drops fractions, so 2.9 waits two frames; zero or a negative count ends the
        // step without yielding.
        int n = (int)ScriptContext.Number(args, 0, "frame count");
        for (int i = 0; i < n; i++) yield return null;
    }

    static IEnumerator Background(ScriptContext ctx, IReadOnlyList<string> args)
    {
        double seconds = ScriptContext.Number(args, 0, "seconds");
        // No frame runs while away, as on a phone: only the wall clock moves on between the two hooks.
        ctx.Runtime.SetBackground(true);
        // The pause hooks and the settings save come before this jump and the resume hooks after
        // it, so only the latter see the time away. Negative input counts as zero, which keeps the
        // clock from running backwards.
        ctx.Runtime.WallClock.Advance(TimeSpan.FromSeconds(Math.Max(0, seconds)));
        ctx.Runtime.SetBackground(false);
        yield return null;
    }

    static IEnumerator Back(ScriptContext ctx, IReadOnlyList<string> args)
    {
        // Takes the same input path as the key step; the yield leaves a frame to handle the press
        // before the script goes on.
        ctx.Runtime.Input.FeedKeyPress(KeyboardKey.Escape);
        yield return null;
    }

    /// <summary>Raylib's key names without the prefix: ESCAPE, ENTER, A, LEFT_SHIFT.</summary>
    public static KeyboardKey ParseKey(string name)
    {
        // Dropping underscores lets LEFT_SHIFT match the enum name LeftShift, as case is ignored
        // below. A KEY prefix goes too, unless nothing would remain.
        string compact = name.Replace("_", "");
        if (compact.StartsWith("KEY", StringComparison.OrdinalIgnoreCase) && compact.Length > 3) compact = compact.Substring(3);
        // The enum spells digits as words, so "7" would match no name; it becomes Zero + 7
        // instead. A number such as 12 fails the range test and falls through to the name search.
        if (int.TryParse(compact, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int digit) && digit is >= 0 and <= 9) return KeyboardKey.Zero + digit;
        foreach (var k in Enum.GetValues<KeyboardKey>())
            if (string.Equals(k.ToString(), compact, StringComparison.OrdinalIgnoreCase)) return k;
        throw new ScriptFailure("unknown key " + name);
    }

    static IEnumerator Key(ScriptContext ctx, IReadOnlyList<string> args)
    {
        var key = ParseKey(ScriptContext.Arg(args, 0, "key name"));
        ctx.Runtime.Input.FeedKeyPress(key);
        yield return null;
    }

    static IEnumerator Tree(ScriptContext ctx, IReadOnlyList<string> args)
    {
        ctx.Output.Write(DescribeTree(ctx.Runtime.SceneRoot));
        ctx.Output.Flush();
        yield break;
    }

    /// <summary>One line per active object: indentation, name, component types, shown text.</summary>
    public static string DescribeTree(SceneObject root)
    {
        var sb = new StringBuilder();
        // The root itself is not printed; its children start at depth 0.
        foreach (var top in root.Children) Describe(top, 0, sb);
        return sb.ToString();
    }

    static void Describe(SceneObject o, int depth, StringBuilder sb)
    {
        // Skips the whole subtree, since nothing below an inactive object can be active.
        if (!o.ActiveInHierarchy) return;
        sb.Append(' ', depth * 2).Append(o.Name);
        if (o.Components.Count > 0)
        {
            sb.Append(" [");
            for (int i = 0; i < o.Components.Count; i++)
            {
                if (i > 0) sb.Append(", ");
                sb.Append(o.Components[i].GetType().Name);
            }
            sb.Append(']');
        }
        // Only the first component with non-null text is shown. Line breaks are escaped to keep
        // one line per object.
        foreach (var c in o.Components)
            if (c is IShownText t && t.ShownText is { } shown)
            {
                sb.Append(" \"").Append(shown.Replace("\n", "\\n")).Append('"');
                break;
            }
        sb.Append('\n');
        foreach (var child in o.Children) Describe(child, depth + 1, sb);
    }

    /// <summary>Waits up to the context's patience for <paramref name="condition"/>, else fails with <paramref name="reason"/>.</summary>
    public static IEnumerator WaitFor(ScriptContext ctx, Func<bool> condition, Func<string> reason)
    {
        // The deadline is in app time. The condition is tested before the deadline, so one that
        // already holds passes without a yield, even with zero patience, and one that turns true
        // on the last poll still passes.
        double end = ctx.Runtime.Clock.Time + ctx.Patience;
        while (!condition())
        {
            if (ctx.Runtime.Clock.Time >= end) throw new ScriptFailure(reason());
            yield return null;
        }
    }

    static IEnumerator ExpectVisible(ScriptContext ctx, IReadOnlyList<string> args)
    {
        // Not an iterator, so a missing path fails on the call itself. The lambdas look the object
        // up afresh at each poll, so it may appear or be replaced while waiting.
        string path = ScriptContext.Arg(args, 0, "path");
        return WaitFor(ctx,
            () => ctx.Runtime.Find(path) is { } o && ScriptContext.VisibilityProbe(o),
            () => ctx.Runtime.Find(path) == null ? "no object at " + path : path + " is not visible");
    }

    static IEnumerator ExpectLog(ScriptContext ctx, IReadOnlyList<string> args)
    {
        string pattern = ScriptContext.Arg(args, 0, "pattern");
        // Built once before the wait, so a malformed pattern fails at once instead of using up the
        // patience.
        Regex regex;
        try { regex = new Regex(pattern); }
        catch (ArgumentException ex) { throw new ScriptFailure("not a regular expression: " + ex.Message); }
        return WaitFor(ctx, () => Log.Contains(regex), () => "no log line matches " + regex);
    }

    static IEnumerator Screenshot(ScriptContext ctx, IReadOnlyList<string> args)
    {
        string file = Path.GetFullPath(ScriptContext.Arg(args, 0, "file name"));
        // The app's screen by default; "window" keeps what lies beside it in a wide or tall window too.
        bool whole = args.Count > 1 && args[1] == "window";
        if (args.Count > 1 && !whole) throw new ScriptFailure("screenshot takes a file name and optionally \"window\", not " + args[1]);
        // The capture is taken from the next drawn frame; without this an unchanged screen might
        // not be drawn.
        ctx.Runtime.Invalidate();
        if (whole) ctx.Host.SaveWindowScreenshot(file); else ctx.Host.SaveScreenshot(file);
        // Drawing follows a frame's steps, so the picture cannot be taken until this step yields;
        // a quit straight after it would otherwise come too early.
        yield return null;
        yield return null;
    }

    static IEnumerator Offline(ScriptContext ctx, IReadOnlyList<string> args)
    {
        // Matching is exact, so "On" fails, and it throws before the assignment, leaving the
        // setting as it was.
        string v = ScriptContext.Arg(args, 0, "on or off");
        ctx.Runtime.Online.ForcedOffline = v switch
        {
            "on" => true,
            "off" => false,
            _ => throw new ScriptFailure("offline takes on or off, not " + v),
        };
        Log.Info("Script: offline " + v);
        yield return null;
    }

    /// <summary>
    /// Logs "Script: mark LABEL after N ms" (since the process started, as the operating system counts it):
    /// a point in a script that a measurement outside the process can wait for, such as the game list
    /// taking its first click.
    /// </summary>
    static IEnumerator Mark(ScriptContext ctx, IReadOnlyList<string> args)
    {
        string label = ScriptContext.Arg(args, 0, "label");
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        // StartTime is local time, hence Now rather than UtcNow; fractions of a millisecond are
        // cut off.
        long ms = (long)(DateTime.Now - self.StartTime).TotalMilliseconds;
        Log.Info("Script: mark " + label + " after " + ms.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ms");
        yield break;
    }

    static IEnumerator Quit(ScriptContext ctx, IReadOnlyList<string> args)
    {
        // Only sets a flag for the host, so the current frame still completes; if a quit was
        // already requested, its exit code stands.
        ctx.Runtime.RequestQuit(0);
        yield break;
    }
}
