/*
 * Builds a small timer game in memory. Build assembles the scene objects, with sounds from
 * DemoSounds and a picture from Background, while LoadTexts turns the Texts table into XML for
 * TutorialLocaManager. The two are linked by text keys: a question holds a locaID such as
 * QUESTION_1 and its wording sits in Texts. Neither calls the other, so a caller that wants the
 * objects and their wording must call both.
 */
using System.Security;
using System.Text;
using Brennik.App.Loca;
using Brennik.App.Tools.Timers;
using Brennik.App.Tutorials;
using Brennik.Engine.Audio;
using Brennik.Engine.Content;
using Brennik.Engine.Platform;
using Brennik.Engine.Scene;
using static Brennik.App.Loca.ThemePainter;

namespace Brennik.Desktop.TimerDemo;

/// <summary>
/// A made-up escape-room game for trying the timer without its download: "The Lighthouse Keeper's
/// Log", its timer data (short phases so a demo sees them change), its questions and its texts.
/// </summary>
internal static class DemoGame
{
    /// <summary>
    /// Each key becomes an XML element name in LoadTexts, so it must be valid as one: no spaces and
    /// no leading digit. Placeholders such as %STARS% pass through LoadTexts unchanged.
    /// </summary>
    public static readonly Dictionary<string, string> Texts = new()
    {
        ["GameName"] = "The Lighthouse Keeper's Log",
        ["BTN_PAUSE"] = "Pause",
        ["BTN_CONTINUE"] = "Continue",
        ["RESULT_SINGLE"] = "The lamp is lit again. You earned %STARS% star.",
        ["RESULT_PLURAL"] = "The lamp is lit again. You earned %STARS% stars.",
        ["SHARE_01"] = "We escaped the lighthouse in %TIME% and earned %STARS% stars!",
        ["QUESTION_1"] = "Did you read the keeper's log before you opened the chest?",
        ["QUESTION_2"] = "Did you find the brass key without a hint card?",
        ["TIMER_DATA_0"] = "2700|6|6|5|5|4|4|3|3|2|2|1|1",
        ["TIMER_DATA_1"] = "3600|5|5|4|4|3|3|2|2|1|1|1|1",
        ["TIMER_DATA_2"] = "0|3|3|3|2|2|2|1|1|1|1|1|1",
    };

    /// <summary>The game's content object: "TimerData" with two sound sources below it, and the record that names it.</summary>
    public static (SceneObject content, TutorialInfo info) Build()
    {
        // Held in variables because each source is used twice: in audioSources, and as the
        // component of a Loop child, which places that same instance in the scene tree.
        var s0 = new AudioSource();
        var s1 = new AudioSource();
        var data = new KelvarTimerData
        {
            backgroundImage = Background(),
            audioSources = [s0, s1],
            loopSounds = [DemoSounds.Drone("harbour", 110, 8), DemoSounds.Drone("storm", 82.5, 8), DemoSounds.Drone("lamp", 146.8, 8)],
            loopDurations = [40, 40],
            gong = DemoSounds.Gong(),
            gongTimes = [30, 60, 90],
            fanfare = DemoSounds.Fanfare(),
            questionInfos =
            [
                new QuestionInfo { locaID = "QUESTION_1", starsYes = 1, starsNo = 0 },
                new QuestionInfo { locaID = "QUESTION_2", starsYes = 1, starsNo = 0 },
            ],
        };
        var dataObj = new SceneObject(KelvarTimerData.ObjectName)
        {
            Components = { data },
            Children = { new SceneObject("Loop A") { Components = { s0 } }, new SceneObject("Loop B") { Components = { s1 } } },
        };
        // The record refers to the same object that hangs below the content root, not to a second
        // one.
        var info = new TutorialInfo { specialObjects = [dataObj] };
        var content = new SceneObject("TimerDemoContent") { Components = { info }, Children = { dataObj } };
        return (content, info);
    }

    /// <summary>The game's texts as its text file would bring them.</summary>
    public static void LoadTexts()
    {
        var xml = new StringBuilder("<language id=\"en\"><Default>");
        // Only the text is escaped, so the apostrophe in "Keeper's" becomes an entity; the key is
        // written as it stands.
        foreach (var (key, text) in Texts) xml.Append('<').Append(key).Append('>').Append(SecurityElement.Escape(text)).Append("</").Append(key).Append('>');
        xml.Append("</Default></language>");
        TutorialLocaManager.LoadFromText(xml.ToString());
    }

    /// <summary>A night sea with a lighthouse and its beams, painted in the theme's way (box units: 1 wide, 1.6 high).</summary>
    static PictureAsset Background()
    {
        // 400 by 640 keeps the 1 to 1.6 box, so one box unit is 400 pixels both ways.
        const int w = 400, h = 640;
        var p = new ThemePainter(w, h).Gradient(new Raylib_cs.Color(9, 20, 34, 255), new Raylib_cs.Color(24, 52, 66, 255));
        // Remainders scatter the 26 stars without a random generator, so each run paints the same
        // sky. For i = 3: x = 14/97, y = 0.04 + 0.18 = 0.22, radius 0.004. No star centre lies
        // below y = 0.5.
        for (int i = 0; i < 26; i++)
            p.Fill(Circle((i * 37 % 97) / 97f, 0.04f + (i * 53 % 47) / 100f, 0.004f + (i % 3) * 0.002f), new Raylib_cs.Color(255, 252, 246, 190));
        // Later fills cover earlier ones, so the beams come before the lantern room that hides
        // their shared tip at (0.5, 0.6).
        p.Fill(Polygon(0.5f, 0.6f, 1.2f, 0.42f, 1.2f, 0.7f), new Raylib_cs.Color(242, 184, 75, 60));
        p.Fill(Polygon(0.5f, 0.6f, -0.2f, 0.5f, -0.2f, 0.66f), new Raylib_cs.Color(242, 184, 75, 36));
        // Reaches past the left, right and bottom edges, which keeps its rounded corners out of
        // the picture.
        p.Fill(RoundRect(-0.1f, 1.12f, 1.2f, 0.6f, 0.02f), new Raylib_cs.Color(14, 44, 58, 255));
        p.Fill(Union(RoundRect(0.1f, 1.2f, 0.2f, 0.012f, 0.006f), RoundRect(0.62f, 1.27f, 0.26f, 0.012f, 0.006f), RoundRect(0.3f, 1.38f, 0.18f, 0.012f, 0.006f)), new Raylib_cs.Color(60, 110, 120, 255));
        p.Fill(Polygon(0.3f, 1.16f, 0.7f, 1.16f, 0.64f, 1.1f, 0.36f, 1.1f), new Raylib_cs.Color(40, 34, 32, 255));
        p.Fill(Polygon(0.43f, 1.1f, 0.57f, 1.1f, 0.545f, 0.66f, 0.455f, 0.66f), BrennikTheme.Card);
        // Each band is a little wider than the tapering tower at its height, so it covers the full
        // width.
        p.Fill(Union(RoundRect(0.44f, 0.78f, 0.12f, 0.05f, 0.004f), RoundRect(0.435f, 0.95f, 0.13f, 0.05f, 0.004f)), BrennikTheme.Berry);
        p.Fill(RoundRect(0.445f, 0.56f, 0.11f, 0.1f, 0.015f), BrennikTheme.Mustard);
        p.Fill(Polygon(0.43f, 0.565f, 0.57f, 0.565f, 0.5f, 0.5f), BrennikTheme.Berry);
        // The painted pixels are encoded as PNG because PictureAsset.Decode is given encoded bytes
        // here.
        var tex = p.ToSprite("lighthouse").Texture;
        return PictureAsset.Decode("lighthouse", PngEncoder.Encode(tex.Width, tex.Height, tex.Pixels));
    }
}
