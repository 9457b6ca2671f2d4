/*
 * Builds a language XML from key and text pairs and loads it through TutorialLocaManager, which is
 * created first if no instance exists yet.
 */
using System.Security;
using System.Text;
using Brennik.App.Tutorials;
using Brennik.Engine.Hosting;
using Brennik.Engine.Scene;

namespace Brennik.App.Tests.Tools.Timers;

/// <summary>Loads a small table of game texts the way a game's text file arrives.</summary>
public static class GameTexts
{
    public static void Load(Runtime runtime, IReadOnlyDictionary<string, string> texts)
    {
        if (TutorialLocaManager.instance == null)
        {
            runtime.Add(new SceneObject("GameTexts") { Components = { new TutorialLocaManager() } });
        }
        var xml = new StringBuilder("<language id=\"en\"><Default>");
        // Only the text is escaped; the key becomes the element name and must be a valid XML name.
        foreach (var (key, text) in texts) xml.Append('<').Append(key).Append('>').Append(SecurityElement.Escape(text)).Append("</").Append(key).Append('>');
        xml.Append("</Default></language>");
        Assert.True(TutorialLocaManager.LoadFromText(xml.ToString()));
    }
}
