using Brennik.Engine.Hosting;
using Brennik.Engine.Content;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.App;

/// <summary>
/// The hidden switch to the content server's test folder: five taps on a hidden target within two
/// seconds of the first tap move the mode on (none → norvale → quillon → none). The mode is kept in
/// the setting "testmode" and shown in <see cref="indicator"/>.
/// </summary>
public sealed class TestModeManager : Component, IButtonReceiver
{
    public const string SettingsKey = "testmode";
    public const int numClicksToToggle = 5;
    public const float timeToToggle = 2.0f;

    public static TestMode mode;

    /// <summary>Told when the mode is set.</summary>
    public static List<Action<TestMode>> OnModeChange = new();

    /// <summary>Shows the mode; empty in normal use.</summary>
    public Text? indicator;

    public int clickCount;
    public float timeFirstClick;

    protected override void Awake()
    {
        int stored = Runtime!.Settings.GetInt(SettingsKey, 0);
        SetMode(stored switch { 2 => TestMode.norvale, 1 => TestMode.quillon, _ => TestMode.none });
    }

    /// <summary>Makes <paramref name="_mode"/> the mode: shown, stored and told to the listeners.</summary>
    public void SetMode(TestMode _mode)
    {
        mode = _mode;
        Content.Paths.testMode = _mode != TestMode.none;
        if (indicator != null) indicator.Value = IndicatorText(_mode);
        var settings = Runtime?.Settings;
        if (settings != null)
        {
            settings.SetInt(SettingsKey, (int)_mode);
            settings.Save();
        }
        foreach (var callback in OnModeChange.ToArray()) callback(_mode);
    }

    public static string IndicatorText(TestMode m) => m switch
    {
        TestMode.norvale => "TEST (norvale)",
        TestMode.quillon => "TEST (internal)",
        _ => "",
    };

    /// <summary>One tap on the hidden target.</summary>
    [Bindable]
    public void OnClick()
    {
        float now = (float)(Runtime?.Clock.Time ?? 0);
        if (clickCount > 0 && now - timeFirstClick <= timeToToggle)
        {
            clickCount++;
            if (clickCount >= numClicksToToggle)
            {
                clickCount = 0;
                SetMode(Next(mode));
            }
            return;
        }
        clickCount = 1;
        timeFirstClick = now;
    }

    void IButtonReceiver.OnClick(string id) => OnClick();

    /// <summary>Called by the credits screen on every button; does nothing.</summary>
    public void ClickReset() { }

    static TestMode Next(TestMode m) => m switch
    {
        TestMode.none => TestMode.norvale,
        TestMode.norvale => TestMode.quillon,
        _ => TestMode.none,
    };

    internal static void ResetStatics()
    {
        mode = TestMode.none;
        Content.Paths.testMode = false;
        OnModeChange = new();
    }
}
