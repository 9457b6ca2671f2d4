using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tutorials;

/// <summary>Fills the text widget of a game's content with the game's text <see cref="id"/> once, when it is created.</summary>
public sealed class TutorialLocaText : Component
{
    public string id = "";

    protected override void Awake()
    {
        UpdateText();
        Enabled = false;
    }

    public void UpdateText()
    {
        if (string.IsNullOrEmpty(id))
        {
            Log.Warning("TutorialLocaText - empty id!");
            return;
        }
        var text = Object?.GetComponent<Text>();
        if (text == null)
        {
            Log.Error("TutorialLocaText " + id + " no Text-Component found!");
            return;
        }
        text.Value = TutorialLocaManager.GetString(id);
    }
}
