/*
 * Turns an opened bundle into one text: a header, a column-aligned asset table, the scene paths,
 * then an indented tree for each template and scene. The manifest's order drives both passes over
 * the assets, and each pass loads them by name and type. The text is returned only when complete,
 * so an exception part-way leaves the caller with no half report.
 */
using System.Globalization;
using System.Text;
using Brennik.Engine.Content;
using Brennik.Engine.Scene;

namespace Brennik.ContentKit.BundleCheck;

/// <summary>The inspector's text: the manifest, a table of assets, and each template's and scene's tree.</summary>
public static class BundleReport
{
    public static string Describe(Bundle bundle, long fileBytes)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        var m = bundle.Manifest;
        sb.Append("bundle ").Append(m.Name).Append(" (kind ").Append(m.Kind.Length > 0 ? m.Kind : "-").Append(", format ").Append(m.Format.ToString(inv))
          .Append(", ").Append(fileBytes.ToString("N0", inv)).Append(" bytes)\n");
        sb.Append("assets: ").Append(m.Assets.Count.ToString(inv)).Append('\n');
        // With no assets Max would throw on the empty sequence; the stand-by width of 4 prevents
        // that.
        int typeWidth = m.Assets.Select(a => a.Type.Length).DefaultIfEmpty(4).Max();
        int nameWidth = m.Assets.Select(a => a.Name.Length).DefaultIfEmpty(4).Max();
        foreach (var a in m.Assets)
            sb.Append("  ").Append(a.Type.PadRight(typeWidth)).Append("  ").Append(a.Name.PadRight(nameWidth)).Append("  ")
              .Append(a.Path).Append("  ").Append(a.Size.ToString("N0", inv)).Append(" bytes").Append(Extra(bundle.LoadAsset(a.Name, a.Type))).Append('\n');
        var scenes = bundle.GetAllScenePaths();
        sb.Append("scene paths: ").Append(scenes.Length == 0 ? "none" : string.Join(", ", scenes)).Append('\n');
        foreach (var a in m.Assets)
        {
            switch (bundle.LoadAsset(a.Name, a.Type))
            {
                case SceneObject template:
                    sb.Append("template ").Append(a.Name).Append(":\n");
                    Tree(template, 1, sb);
                    break;
                case SceneAsset scene:
                    sb.Append("scene ").Append(scene.Name).Append(":\n");
                    foreach (var top in scene.TopObjects) Tree(top, 1, sb);
                    break;
            }
        }
        sb.Append("ok\n");
        return sb.ToString();
    }

    /// <summary>
    /// An asset that did not load (null) or is of another type adds nothing. Lines are counted by
    /// splitting, so "a\nb\n" gives 3 and an empty text gives 1.
    /// </summary>
    static string Extra(object? value) => value switch
    {
        PictureAsset p => "  " + p.Width + "x" + p.Height + " " + p.Format.TrimStart('.'),
        TextAsset t => "  " + t.Text.Split('\n').Length + " lines",
        _ => "",
    };

    /// <summary>
    /// Writes parent before children, two spaces per level: depth 1 indents by 2, a grandchild at
    /// depth 3 by 6.
    /// </summary>
    static void Tree(SceneObject o, int depth, StringBuilder sb)
    {
        sb.Append(' ', depth * 2).Append(o.Name);
        if (o.Components.Count > 0) sb.Append(" [").Append(string.Join(", ", o.Components.Select(c => c.GetType().Name))).Append(']');
        if (!o.ActiveSelf) sb.Append(" (inactive)");
        sb.Append('\n');
        foreach (var child in o.Children) Tree(child, depth + 1, sb);
    }
}
