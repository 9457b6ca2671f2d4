using CsCheck;
using Xunit.Sdk;

namespace Brennik.Engine.Tests.Robustness;

/// <summary>One change to a byte string; positions are taken modulo the length when applied.</summary>
public readonly record struct Mutation(int Kind, uint Position, uint Length, byte Value)
{
    public override string ToString() => Kind switch
    {
        0 => "flip bit " + (Value & 7) + " at " + Position,
        1 => "set byte at " + Position + " to " + Value,
        2 => "truncate at " + Position,
        3 => "insert " + Length % 16 + " x " + Value + " at " + Position,
        4 => "delete " + Length % 64 + " at " + Position,
        5 => "copy " + Length % 64 + " from " + Position + " to " + Length,
        _ => "set 4 bytes at " + Position + " to " + (Value is < 128 ? "0xFFFFFFFF" : "0"),
    };
}

/// <summary>
/// Deterministic random testing of readers of outside input: every run draws the same inputs from a
/// fixed seed, each input is checked under a time limit, and a failure names the input so it can
/// become a fixed case.
/// </summary>
public static class Fuzz
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(2);

    public static readonly Gen<Mutation> OneMutation =
        Gen.Select(Gen.Int[0, 6], Gen.UInt, Gen.UInt, Gen.Byte, (k, p, l, v) => new Mutation(k, p, l, v));

    /// <summary>One to six changes, applied in order.</summary>
    public static readonly Gen<Mutation[]> Mutations = OneMutation.Array[1, 6];

    public static byte[] Apply(byte[] input, IEnumerable<Mutation> mutations)
    {
        var data = new List<byte>(input);
        foreach (var m in mutations)
        {
            if (data.Count == 0) { data.Add(m.Value); continue; }
            int at = (int)(m.Position % (uint)data.Count);
            switch (m.Kind)
            {
                case 0: data[at] ^= (byte)(1 << (m.Value & 7)); break;
                case 1: data[at] = m.Value; break;
                case 2: data.RemoveRange(at, data.Count - at); break;
                case 3: data.InsertRange(at, Enumerable.Repeat(m.Value, (int)(m.Length % 16) + 1)); break;
                case 4: data.RemoveRange(at, Math.Min((int)(m.Length % 64) + 1, data.Count - at)); break;
                case 5:
                {
                    int n = Math.Min((int)(m.Length % 64) + 1, data.Count - at);
                    var piece = data.GetRange(at, n);
                    data.InsertRange((int)(m.Length % (uint)data.Count), piece);
                    break;
                }
                default:
                {
                    // Lengths and counts of binary formats: the extremes are where readers go wrong.
                    byte b = m.Value < 128 ? (byte)0xFF : (byte)0;
                    for (int i = at; i < Math.Min(at + 4, data.Count); i++) data[i] = b;
                    break;
                }
            }
        }
        return data.ToArray();
    }

    /// <summary>Runs <paramref name="check"/> on <paramref name="iterations"/> inputs drawn from <paramref name="seed"/>.</summary>
    public static void Run<T>(Gen<T> gen, ulong seed, int iterations, Action<T> check, Func<T, string>? describe = null)
    {
        var pcg = new PCG(1, seed);
        for (int i = 0; i < iterations; i++)
        {
            var input = gen.Generate(pcg, null!, out _);
            string What() => "input " + i + " of seed " + seed + ": " + (describe?.Invoke(input) ?? input?.ToString());
            Within(() => check(input), What);
        }
    }

    /// <summary>Runs a byte reader on mutated copies of <paramref name="valid"/>.</summary>
    public static void Mutated(byte[] valid, ulong seed, int iterations, Action<byte[]> check) =>
        Run(Mutations, seed, iterations, ms => check(Apply(valid, ms)), ms => string.Join("; ", ms));

    /// <summary>Fails when <paramref name="action"/> throws or does not finish within the limit.</summary>
    public static void Within(Action action, Func<string> what)
    {
        var task = Task.Run(action);
        bool finished;
        try { finished = task.Wait(Limit); }
        catch (AggregateException ex)
        {
            var inner = ex.InnerException!;
            if (inner is XunitException) throw new XunitException(what() + ": " + inner.Message);
            throw new XunitException(what() + ": threw " + inner.GetType().Name + ": " + inner.Message + "\n" + inner.StackTrace);
        }
        if (!finished) throw new XunitException(what() + ": did not finish within " + Limit.TotalSeconds + " s");
    }
}

/// <summary>Replaces values of a JSON document with values of the wrong kind or out of range.</summary>
public static class JsonFuzz
{
    /// <summary>Values that readers of our formats must turn down politely.</summary>
    public static readonly string[] Hostile =
    [
        "null", "true", "\"\"", "\"x\"", "-1", "0", "2147483648", "-9223372036854775809", "1e40", "1.5",
        "[]", "{}", "[null]", "[1,2]", "{\"ref\":5}", "{\"ref\":\"/nowhere\"}", "{\"asset\":\"x\"}", "{\"asset\":\"x\",\"type\":\"text\"}",
        "\"NaN\"", "\"-Infinity\"", "\"../x\"", "{\"type\":\"int\"}", "{\"type\":\"float\",\"value\":\"1e999\"}",
    ];

    public static readonly Gen<(uint Node, int Value)[]> Edits = Gen.Select(Gen.UInt, Gen.Int[0, Hostile.Length - 1]).Array[1, 3];

    /// <summary>The document with the chosen values (counted in document order, the root excluded) replaced.</summary>
    public static string Apply(string json, (uint Node, int Value)[] edits)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(json)!;
        foreach (var (node, value) in edits)
        {
            var all = new List<System.Text.Json.Nodes.JsonNode?>();
            Collect(root, all);
            if (all.Count == 0) break;
            var target = all[(int)(node % (uint)all.Count)];
            var replacement = System.Text.Json.Nodes.JsonNode.Parse(Hostile[value]);
            switch (target?.Parent)
            {
                case System.Text.Json.Nodes.JsonObject o: o[target.GetPropertyName()] = replacement; break;
                case System.Text.Json.Nodes.JsonArray a: a[target.GetElementIndex()] = replacement; break;
            }
        }
        return root.ToJsonString();
    }

    static void Collect(System.Text.Json.Nodes.JsonNode node, List<System.Text.Json.Nodes.JsonNode?> into)
    {
        IEnumerable<System.Text.Json.Nodes.JsonNode?> children = node switch
        {
            System.Text.Json.Nodes.JsonObject o => o.Select(p => p.Value),
            System.Text.Json.Nodes.JsonArray a => a,
            _ => [],
        };
        foreach (var c in children)
        {
            // A null value has no node of its own and cannot be replaced; it is skipped.
            if (c == null) continue;
            into.Add(c);
            Collect(c, into);
        }
    }

    /// <summary>Runs a JSON reader on copies of <paramref name="valid"/> with values replaced.</summary>
    public static void Mutated(string valid, ulong seed, int iterations, Action<string> check) =>
        Fuzz.Run(Edits, seed, iterations, e => check(Apply(valid, e)), e => Apply(valid, e));
}
