using Brennik.App.App;
using Brennik.App.Content;
using Brennik.Engine.Logging;
using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Brennik.App.Tutorials;

namespace Brennik.App.Tools.Timers;

/// <summary>
/// The result card of the star-rating timers: the sentence ("RESULT_SINGLE" for exactly one star, else
/// "RESULT_PLURAL"), the share sentence ("SHARE_01" with the stars and the time), the row of stars and
/// the game's cover picture.
/// </summary>
public static class StarResult
{
    public const string ResultSingle = "RESULT_SINGLE";
    public const string ResultPlural = "RESULT_PLURAL";
    public const string Share = "SHARE_01";

    /// <summary>The result sentence for <paramref name="numStars"/> stars.</summary>
    public static string Sentence(int numStars) =>
        TimerText.Fill(TutorialLocaManager.GetString(numStars == 1 ? ResultSingle : ResultPlural), "%STARS%", numStars);

    /// <summary>The share sentence for <paramref name="numStars"/> stars in the time <paramref name="time"/> ("01:05").</summary>
    public static string ShareSentence(int numStars, string time) =>
        TimerText.Fill(TimerText.Fill(TutorialLocaManager.GetString(Share), "%STARS%", numStars), "%TIME%", time);

    /// <summary>
    /// Shows the first <paramref name="numStars"/> pictures of <paramref name="stars"/> and moves their
    /// parent to the offset for an even (entry 0) or odd (entry 1) count; y and z stay.
    /// </summary>
    public static void ShowRow(ImageView?[]? stars, SceneObject? parent, float[]? offsets, int numStars)
    {
        if (numStars < 0) numStars = 0;
        if (stars != null)
            for (int i = 0; i < stars.Length; i++) stars[i]?.Object.SetActive(i < numStars);
        int parity = numStars % 2;
        if (parent != null && offsets != null && parity < offsets.Length)
        {
            var p = parent.LocalPosition;
            parent.LocalPosition = new System.Numerics.Vector3(offsets[parity], p.Y, p.Z);
        }
    }

    /// <summary>
    /// Puts the chosen game's icon into <paramref name="box"/>; without the game or its icon the box keeps
    /// its picture. Answers whether the icon was shown.
    /// </summary>
    public static bool ShowCover(ImageView? box, string who)
    {
        if (box == null) return false;
        string? id = Game.selectedPackage;
        var package = id == null ? null : PackageList.GetPackage(id);
        if (package == null) return false;
        var icon = package.GetResourceOfType(ResourceType.icon);
        string? path = icon?.savePath;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            Log.Warning(who + ": no icon for package " + id);
            return false;
        }
        var texture = Texture.Load(path);
        if (texture == null) return false;
        return Game.SetCoverImage(box, texture);
    }
}
