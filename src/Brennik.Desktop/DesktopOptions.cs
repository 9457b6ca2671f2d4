using System.Globalization;

namespace Brennik.Desktop;

/// <summary>The program's command-line options; see the README for what each does.</summary>
public sealed class DesktopOptions
{
    public string? Server { get; private set; }
    public string? DataFolder { get; private set; }
    public bool Headless { get; private set; }
    public string? ScriptFile { get; private set; }
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;

    /// <summary>The size came from <c>--size</c>: this run uses it and leaves the remembered window alone.</summary>
    public bool SizeGiven { get; private set; }
    public string? PicturesFolder { get; private set; }
    public bool Offline { get; private set; }
    public bool Demo { get; private set; }

    /// <summary>Shows the engine's plain demo scene instead of the app (the window smoke test uses it).</summary>
    public bool EngineDemo { get; private set; }

    /// <summary>Shows the 3D, animation, sound and video demo scene.</summary>
    public bool MediaDemo { get; private set; }

    /// <summary>The app with the escape-room timer opened over it by a stand-in tool host.</summary>
    public bool TimerDemo { get; private set; }

    /// <summary>Safe-area insets in window pixels: left, top, right, bottom.</summary>
    public (int Left, int Top, int Right, int Bottom)? SafeArea { get; private set; }

    /// <summary>Settings written into the store before the start, in the order given.</summary>
    public List<(string Type, string Key, string Value)> Settings { get; } = new();

    /// <summary>Parses the arguments; <paramref name="error"/> explains the first bad one.</summary>
    public static DesktopOptions Parse(string[] args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--offline": o.Offline = true; break;
                case "--demo": o.Demo = true; break;
                case "--engine-demo": o.EngineDemo = true; break;
                case "--media-demo": o.MediaDemo = true; break;
                case "--timer-demo": o.TimerDemo = true; break;
                case "--server": o.Server = Next(); if (o.Server == null) error = "--server needs an address"; break;
                case "--data": o.DataFolder = Next(); if (o.DataFolder == null) error = "--data needs a folder"; break;
                case "--script": o.ScriptFile = Next(); if (o.ScriptFile == null) error = "--script needs a file"; break;
                case "--pictures": o.PicturesFolder = Next(); if (o.PicturesFolder == null) error = "--pictures needs a folder"; break;
                case "--size":
                {
                    var v = Next()?.Split('x', 'X');
                    if (v is { Length: 2 } && TryInt(v[0], out int w) && TryInt(v[1], out int h) && w >= 100 && h >= 100)
                    { o.Width = w; o.Height = h; o.SizeGiven = true; }
                    else error = "--size takes WIDTHxHEIGHT, at least 100x100";
                    break;
                }
                case "--safe-area":
                {
                    var v = Next()?.Split(',');
                    if (v is { Length: 4 } && v.All(s => TryInt(s, out int n) && n >= 0))
                    {
                        TryInt(v[0], out int l); TryInt(v[1], out int t); TryInt(v[2], out int r); TryInt(v[3], out int b);
                        o.SafeArea = (l, t, r, b);
                    }
                    else error = "--safe-area takes L,T,R,B (four whole numbers of pixels)";
                    break;
                }
                case "--set-int" or "--set-float" or "--set-string":
                {
                    string type = a.Substring(6);
                    string? kv = Next();
                    int eq = kv?.IndexOf('=') ?? -1;
                    if (kv == null || eq <= 0) { error = a + " takes KEY=VALUE"; break; }
                    string key = kv.Substring(0, eq), value = kv.Substring(eq + 1);
                    if (type == "int" && !int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) error = a + ": " + value + " is not a whole number";
                    else if (type == "float" && !float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _)) error = a + ": " + value + " is not a number";
                    else o.Settings.Add((type, key, value));
                    break;
                }
                default: error = "unknown option " + a; break;
            }
            if (error != null) break;
        }
        return o;
    }

    // Command lines are read the same whatever the user's locale.
    static bool TryInt(string s, out int n) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out n);

    public const string Usage =
        "Brennik.Desktop [--headless] [--script FILE] [--data DIR] [--server URL] [--size WxH] [--pictures DIR]\n" +
        "                [--offline] [--safe-area L,T,R,B] [--set-int|--set-float|--set-string KEY=VALUE] [--demo]\n" +
        "                [--engine-demo] [--media-demo] [--timer-demo]";
}
