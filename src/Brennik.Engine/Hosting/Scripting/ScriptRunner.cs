using System.Collections;
using Brennik.Engine.Logging;
using Brennik.Engine.Routines;

namespace Brennik.Engine.Hosting.Scripting;

/// <summary>
/// Runs a script as an engine routine on the host's frame loop. Every action lets at least one frame
/// pass after it. The first failing line ends the run: <see cref="Failure"/> holds the line number,
/// the line and the reason, and the runtime is asked to quit with exit code 1. When the last line has
/// run, the runtime is asked to quit with exit code 0.
/// </summary>
public sealed class ScriptRunner
{
    readonly IReadOnlyList<ScriptLine> lines;
    readonly ScriptActionRegistry registry;
    readonly ScriptContext context;
    readonly string name;

    public ScriptRunner(string scriptName, string text, IHost host, ScriptActionRegistry? registry = null, TextWriter? output = null)
    {
        name = scriptName;
        this.registry = registry ?? ScriptActionRegistry.CreateDefault();
        context = new ScriptContext(host, output ?? Console.Out);
        try { lines = ScriptParser.Parse(text); }
        catch (ScriptFailure f)
        {
            lines = Array.Empty<ScriptLine>();
            Failure = scriptName + ":" + f.Message;
        }
    }

    /// <summary>Null while running or after success; else "file:line: text: reason".</summary>
    public string? Failure { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>Starts the script on the host's runtime.</summary>
    public Routine Start() => context.Runtime.Routines.Start(Run(), owner: null);

    IEnumerator Run()
    {
        // The first action sees the first frame's result: the start scene built and its objects awake.
        yield return null;
        while (context.Runtime.Scenes.IsLoadPending) yield return null;
        foreach (var line in lines)
        {
            if (Failure != null) break;
            if (!registry.TryGet(line.Action, out var action))
            {
                Fail(line, "unknown action '" + line.Action + "'");
                break;
            }
            IEnumerator body;
            try { body = action(context, line.Args); }
            catch (ScriptFailure f) { Fail(line, f.Message); break; }
            catch (Exception ex) { Fail(line, ex.GetType().Name + ": " + ex.Message); break; }
            var guarded = Guard(body, line);
            while (true)
            {
                bool more;
                try { more = guarded.MoveNext(); }
                catch (ScriptFailure f) { Fail(line, f.Message); break; }
                catch (Exception ex) { Fail(line, ex.GetType().Name + ": " + ex.Message); break; }
                if (!more) break;
                yield return guarded.Current;
            }
            if (Failure != null) break;
            // A line that asked to quit ends the script now: the host stops after this frame and
            // would never resume the routine, leaving a finished script marked as not done.
            if (context.Runtime.QuitRequested) break;
            yield return null;
            if (context.Runtime.QuitRequested) break;
        }
        IsDone = true;
        if (Failure != null)
        {
            Log.Error("Script failed: " + Failure);
            Console.Error.WriteLine(Failure);
            context.Runtime.RequestQuit(1);
        }
        else context.Runtime.RequestQuit(0);
    }

    // Runs an action's nested enumerators here rather than in the scheduler, so their failures reach this runner.
    static IEnumerator Guard(IEnumerator body, ScriptLine line)
    {
        while (body.MoveNext())
        {
            if (body.Current is IEnumerator nested)
            {
                var inner = Guard(nested, line);
                while (inner.MoveNext()) yield return inner.Current;
            }
            else yield return body.Current;
        }
    }

    void Fail(ScriptLine line, string reason) => Failure = name + ":" + line.Number + ": " + line.Text + ": " + reason;
}
