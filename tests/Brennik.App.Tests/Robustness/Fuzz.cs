using System.Diagnostics;
using System.Text;
using CsCheck;

namespace Brennik.App.Tests.Robustness;

/// <summary>
/// Deterministic random testing: every run draws the same inputs from a fixed seed, one case after
/// another, each with a time limit, and a failure names the case's number and the input.
/// </summary>
static class Fuzz
{
    public static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(2);

    /// <summary>Draws <paramref name="iterations"/> inputs from <paramref name="gen"/> with <paramref name="seed"/> and checks each one.</summary>
    public static void Sample<T>(Gen<T> gen, ulong seed, int iterations, Action<T> check, Func<T, string>? print = null)
    {
        var pcg = new PCG(1, seed);
        for (int i = 0; i < iterations; i++)
        {
            T input = gen.Generate(pcg, null!, out _);
            Within(() => check(input), () => "case " + i + " of seed " + seed + ": " + (print?.Invoke(input) ?? Show(input)));
        }
    }

    /// <summary>Runs <paramref name="action"/> and fails when it throws or takes longer than <see cref="CaseLimit"/>.</summary>
    public static void Within(Action action, Func<string> describe)
    {
        Exception? failure = null;
        // A thread of its own, so a hang fails the case instead of the whole run.
        var thread = new Thread(() =>
        {
            try { action(); }
            catch (Exception ex) { failure = ex; }
        }, 16 << 20) { IsBackground = true };
        var watch = Stopwatch.StartNew();
        thread.Start();
        if (!thread.Join(CaseLimit)) throw new Xunit.Sdk.XunitException("no answer within " + CaseLimit.TotalSeconds + " s: " + describe());
        if (failure != null) throw new Xunit.Sdk.XunitException(describe() + "\n" + failure);
    }

    public static string Show<T>(T value) => value switch
    {
        string s => Escape(s),
        byte[] b => b.Length + " bytes: " + Escape(Encoding.Unicode.GetString(b)),
        _ => value?.ToString() ?? "null",
    };

    public static string Escape(string s)
    {
        var sb = new StringBuilder();
        foreach (char c in s.Length > 400 ? s.Substring(0, 400) : s)
        {
            if (c == '\n') sb.Append("\\n");
            else if (c < ' ' || c >= '\ud800' && c <= '\udfff' || c == '\ufeff') sb.Append("\\u").Append(((int)c).ToString("x4"));
            else sb.Append(c);
        }
        if (s.Length > 400) sb.Append("… (").Append(s.Length).Append(" chars)");
        return sb.ToString();
    }

    /// <summary>Every file below <paramref name="root"/> with its size and content hash, skipping <paramref name="skip"/>.</summary>
    public static SortedDictionary<string, string> Snapshot(string root, string? skip = null)
    {
        var map = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories))
        {
            if (skip != null && (entry == skip || entry.StartsWith(skip + Path.DirectorySeparatorChar, StringComparison.Ordinal))) continue;
            map[Path.GetRelativePath(root, entry)] = Directory.Exists(entry) ? "dir" : Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(entry)));
        }
        return map;
    }

    public static void AssertSameTree(SortedDictionary<string, string> before, SortedDictionary<string, string> after, Func<string> describe)
    {
        if (before.SequenceEqual(after)) return;
        var changed = before.Keys.Union(after.Keys).Where(k => !before.TryGetValue(k, out var a) || !after.TryGetValue(k, out var b) || a != b);
        throw new Xunit.Sdk.XunitException("files changed: " + string.Join(", ", changed) + " - " + describe());
    }
}
