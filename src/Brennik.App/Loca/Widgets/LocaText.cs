using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Loca;

/// <summary>
/// Shows the app text <see cref="id"/> in the object's text widget and follows language changes. Its
/// per-frame step is switched off once it has started; the language-switch broadcast does the rest.
/// </summary>
public sealed class LocaText : Component
{
    /// <summary>Key of the text in the app's language tables.</summary>
    public string id = "";

    bool listening;

    protected override void Start()
    {
        ShowText();
        if (!listening)
        {
            LocaManager.onLanguageSwitch.Add(ShowText);
            listening = true;
        }
        Enabled = false;
    }

    /// <summary>Puts the current language's text into the widget.</summary>
    public void ShowText()
    {
        var text = Object?.GetComponent<Text>();
        if (text == null)
        {
            Log.Error("LocaText " + id + " no Text-Component found!");
            return;
        }
        if (string.IsNullOrEmpty(id))
        {
            Log.Warning("LocaText: empty id - " + Object!.Name);
            return;
        }
        text.Value = LocaManager.GetString(id);
    }

    protected override void OnDestroy()
    {
        LocaManager.onLanguageSwitch.Remove(ShowText);
        listening = false;
    }
}
