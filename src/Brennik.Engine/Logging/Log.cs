namespace Brennik.Engine.Logging;

/// <summary>
/// The engine's log: every line goes to the console, to "log.txt" in the data folder (once
/// <see cref="OpenFile"/> was called) and to an in-memory capture that tests and scripts read.
/// Safe to call from any thread.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static readonly List<LogEntry> captured = new();
    static StreamWriter? file;
    static int captureLimit = 20000;

    /// <summary>Whether lines are also written to the console (on by default).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Source of the time stamp attached to captured lines (app time).</summary>
    public static Func<double>? TimeSource { get; set; }

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogEntry>? Written;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, TimeSource?.Invoke() ?? 0);
        lock (gate)
        {
            captured.Add(entry);
            // The capture is for tests and scripts; keep a long run from growing without bound.
            if (captured.Count > captureLimit) captured.RemoveRange(0, captured.Count - captureLimit / 2);
            string line = Format(entry);
            if (ToConsole)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(line); else Console.Error.WriteLine(line);
            }
            if (file != null)
            {
                try { file.WriteLine(line); file.Flush(); }
                catch (IOException) { file = null; }
            }
        }
        // A listener that throws must not turn a log line into a failure of its caller (the frame loop
        // logs the failures it catches, so that would take the frame down).
        try { Written?.Invoke(entry); }
        catch (Exception ex) { if (ToConsole) Console.Error.WriteLine("[error] Log: a listener failed: " + ex.Message); }
    }

    static string Format(LogEntry e) => e.Level switch
    {
        LogLevel.Warning => "[warning] " + e.Message,
        LogLevel.Error => "[error] " + e.Message,
        _ => "[info] " + e.Message,
    };

    /// <summary>Starts appending to "log.txt" in <paramref name="folder"/>; the previous run's file is kept as "log.old.txt".</summary>
    public static void OpenFile(string folder)
    {
        lock (gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(folder);
                string path = Path.Combine(folder, "log.txt");
                if (File.Exists(path)) File.Move(path, Path.Combine(folder, "log.old.txt"), overwrite: true);
                file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine("[warning] Log: cannot write log file in " + folder + ": " + ex.Message);
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    /// <summary>A copy of the captured lines so far.</summary>
    public static List<LogEntry> Snapshot()
    {
        lock (gate) return new List<LogEntry>(captured);
    }

    /// <summary>Whether any captured line matches <paramref name="pattern"/>.</summary>
    public static bool Contains(System.Text.RegularExpressions.Regex pattern)
    {
        lock (gate)
        {
            foreach (var e in captured) if (pattern.IsMatch(e.Message)) return true;
            return false;
        }
    }

    /// <summary>Empties the capture (tests call this between scenarios).</summary>
    public static void ClearCapture()
    {
        lock (gate) captured.Clear();
    }
}
