using System.Globalization;
using System.Text;
using Brennik.App.Content;
using Brennik.Engine.Logging;

namespace Brennik.App.Browser;

/// <summary>
/// The news list format, shared by the server's list and the saved copy: sections cut at "*" (every "\r"
/// removed first); section 0 starts with the version (at most 10000); each further section starts with a
/// platform name, and the lines of the "google" section are date "|" picture "|" link.
/// </summary>
public static class NewsList
{
    public const int actVersion = 10000;
    public const string ModeName = "google";

    public sealed record Line(long Date, string PicName, string Link);

    /// <summary>The banner lines of the current platform, or null (with the log line) when the list is refused.</summary>
    public static List<Line>? Parse(string? data, string origin)
    {
        if (data == null || data.Length < 5)
        {
            Log.Error("NewsSystem: empty data");
            return null;
        }
        var sections = data.Replace("\r", "", StringComparison.Ordinal).Split('*');
        if (sections.Length < 2)
        {
            Log.Error("NewsSystem: missing sections in list from " + origin);
            return null;
        }
        string versionText = sections[0].Split('\n')[0].Trim();
        if (!int.TryParse(versionText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int version) || version > actVersion)
        {
            Log.Error("NewsSystem: version unknown - " + versionText);
            return null;
        }
        var lines = new List<Line>();
        for (int i = 1; i < sections.Length; i++)
        {
            var rows = sections[i].Split('\n');
            string platform = rows[0].Trim();
            if (platform.Length <= 2 || platform != ModeName) continue;
            for (int r = 1; r < rows.Length; r++)
            {
                string row = rows[r];
                if (row.Length < 3) continue;
                var fields = row.Split('|');
                if (fields.Length < 3 || !long.TryParse(fields[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long date))
                {
                    Log.Warning("NewsSystem: line skipped: " + row);
                    continue;
                }
                string pic = fields[1].Trim();
                if (!IsPictureName(pic))
                {
                    Log.Warning("NewsSystem: picture name refused: " + pic);
                    continue;
                }
                lines.Add(new Line(date, pic, fields[2].Trim()));
            }
        }
        return lines;
    }

    /// <summary>A plain file name of a PNG or JPEG picture; anything else could name a path or another file of the app.</summary>
    public static bool IsPictureName(string name) =>
        PathSegment.IsPlain(name) && (name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase)
                                      || name.EndsWith(".jpeg", StringComparison.OrdinalIgnoreCase));

    /// <summary>The saved copy's text: the version, then the platform's section with every stored banner.</summary>
    public static string Write(IEnumerable<NewsEntry> entries)
    {
        var sb = new StringBuilder();
        sb.Append(actVersion.ToString(CultureInfo.InvariantCulture)).Append("\n\n*").Append(ModeName).Append('\n');
        foreach (var e in entries)
            if (e.saved) sb.Append(e.date.ToString(CultureInfo.InvariantCulture)).Append('|').Append(e.picName).Append('|').Append(e.link).Append('\n');
        return sb.ToString();
    }
}
