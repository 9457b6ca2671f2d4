using System.Diagnostics;
using Brennik.Engine.Logging;

namespace Brennik.Engine.Rendering.Fonts;

/// <summary>
/// The interface fonts, found through fontconfig (<c>fc-match</c>): Noto Sans where installed, else
/// DejaVu Sans, in regular, bold, italic and bold italic. Found once per process. When neither family
/// is installed the faces fall back to fixed proportions and Raylib's built-in font, with a warning.
/// </summary>
public static class FontLibrary
{
    static readonly object gate = new();
    static FontFace[]? faces;

    /// <summary>The families tried in order.</summary>
    public static readonly string[] Families = { "Noto Sans", "DejaVu Sans" };

    public static FontFace Regular => Get(FontStyle.Regular);
    public static FontFace Bold => Get(FontStyle.Bold);
    public static FontFace Italic => Get(FontStyle.Italic);

    /// <summary>The face for <paramref name="style"/>.</summary>
    public static FontFace Get(FontStyle style)
    {
        var f = faces;
        if (f == null)
        {
            lock (gate) f = faces ??= LoadAll();
        }
        return f[(int)style & 3];
    }

    /// <summary>
    /// Starts finding the faces on the thread pool (asking fontconfig starts a process per style, tens of
    /// milliseconds in all), so the first text measured finds them ready; a caller that comes meanwhile waits.
    /// </summary>
    public static void LoadAhead()
    {
        if (faces == null) ThreadPool.QueueUserWorkItem(static _ => Get(FontStyle.Regular));
    }

    /// <summary>
    /// Maps a font name as content writes it ("NotoSans-Bold", "Roboto-MediumItalic", "Arial Bold") to a
    /// style of the interface font: names with "bold"/"black"/"heavy" are bold, "italic"/"oblique" italic,
    /// medium italic is italic.
    /// </summary>
    public static FontFace ForName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Regular;
        string n = name.ToLowerInvariant();
        bool bold = n.Contains("bold") || n.Contains("black") || n.Contains("heavy");
        bool italic = n.Contains("italic") || n.Contains("oblique");
        return Get((bold ? FontStyle.Bold : 0) | (italic ? FontStyle.Italic : 0));
    }

    static FontFace[] LoadAll()
    {
        var result = new FontFace[4];
        foreach (var family in Families)
        {
            // One fontconfig process per style, asked side by side: one after another they took 30-40 ms.
            var files = new string?[StyleNames.Length];
            Parallel.For(0, files.Length, i => files[i] = Match(family, StyleNames[i]));
            string? regular = files[0];
            if (regular == null) continue;
            var regularMetrics = ReadMetrics(regular);
            if (regularMetrics == null) continue;
            result[0] = new FontFace(family, FontStyle.Regular, regular, regularMetrics);
            result[1] = Load(family, FontStyle.Bold, files[1], result[0]);
            result[2] = Load(family, FontStyle.Italic, files[2], result[0]);
            result[3] = Load(family, FontStyle.BoldItalic, files[3], result[2]);
            Log.Info("FontLibrary: using " + family);
            return result;
        }
        Log.Warning("FontLibrary: neither Noto Sans nor DejaVu Sans found through fontconfig; using the built-in font");
        for (int i = 0; i < 4; i++) result[i] = new FontFace("builtin", (FontStyle)i, null, null);
        return result;
    }

    /// <summary>The fontconfig style names in <see cref="FontStyle"/> order.</summary>
    static readonly string[] StyleNames = { "regular", "bold", "italic", "bolditalic" };

    static FontFace Load(string family, FontStyle style, string? file, FontFace fallback)
    {
        var metrics = file != null ? ReadMetrics(file) : null;
        if (file == null || metrics == null)
            return new FontFace(family, style, fallback.FilePath, fallback.Metrics, syntheticBold: (style & FontStyle.Bold) != 0);
        return new FontFace(family, style, file, metrics);
    }

    static TrueTypeMetrics? ReadMetrics(string file)
    {
        try
        {
            var m = TrueTypeMetrics.Read(File.ReadAllBytes(file), out string? error);
            if (m == null) Log.Warning("FontLibrary: cannot read " + file + ": " + error);
            return m;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("FontLibrary: cannot read " + file + ": " + ex.Message);
            return null;
        }
    }

    /// <summary>
    /// Asks fontconfig for <paramref name="family"/> in a style; answers the file only when fontconfig
    /// really has that family in that style (it otherwise substitutes silently).
    /// </summary>
    static string? Match(string family, string style)
    {
        string pattern = family + style switch
        {
            "bold" => ":weight=bold",
            "italic" => ":slant=italic",
            "bolditalic" => ":weight=bold:slant=italic",
            _ => ":weight=regular:slant=roman",
        };
        string? output = RunFcMatch(pattern);
        if (output == null) return null;
        var parts = output.Split('|');
        if (parts.Length < 3) return null;
        string fam = parts[0], styleFound = parts[1].ToLowerInvariant(), file = parts[2].Trim();
        if (!fam.Split(',').Any(f => string.Equals(f.Trim(), family, StringComparison.OrdinalIgnoreCase))) return null;
        bool wantBold = style.Contains("bold"), wantItalic = style.Contains("italic");
        bool isBold = styleFound.Contains("bold"), isItalic = styleFound.Contains("italic") || styleFound.Contains("oblique");
        if (wantBold != isBold || wantItalic != isItalic) return null;
        if (!File.Exists(file)) return null;
        return file;
    }

    static string? RunFcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{family}|%{style}|%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string text = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            return p.ExitCode == 0 ? text : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }
}
