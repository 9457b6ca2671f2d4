using System.Globalization;
using Brennik.App.Loca;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Timing;
using Brennik.Engine.Ui;

namespace Brennik.App.App;

/// <summary>
/// The rating prompt. Time spent on game detail screens adds up within a run; once it reaches
/// <see cref="minViewInterval"/> the prompt fades in when the user leaves a detail screen, unless they
/// rated in this language or declined less than <see cref="waitInterval"/> seconds ago.
/// </summary>
public sealed class RateApp : IClickReciever
{
    public const string KeyPrefix = "rateapp";
    public const string StoreAddressKey = "rateapp_store_url";
    public const string DefaultStoreAddress = "https://apps.brennik-spiele.example/brennik/rate";

    public double viewTimerSum;
    public double viewTimerStart;
    public double viewTimerStop;
    public double myTimerViewInterval;
    public double myTimerViewSum;
    public bool showMenu;
    public float timerFade = 2.0f;
    public WidgetGroup? canvasGroup;
    public double nextTimer;
    public float minViewInterval = 120;
    public float waitInterval = 600;

    /// <summary>Seconds since the start of the run; tests put their own clock here.</summary>
    public Func<double> now = static () => Time.SinceStart;

    /// <summary>The prompt of this run; set when it is created, so detail screens reach it while it is hidden.</summary>
    public static RateApp? instance;

    public RateApp()
    {
        instance = this;
        // Made at start-up, so "now" at creation is the start of the run: the first prompt may come at once.
        nextTimer = 0;
    }

    /// <summary>A detail screen was opened: the view time runs from now unless it already runs.</summary>
    public void StartTimer()
    {
        if (viewTimerStart == 0) viewTimerStart = now();
    }

    /// <summary>A detail screen was left: adds its time and shows the prompt when it is due.</summary>
    public void RateAppInStore()
    {
        Log.Info("RateAppInStore()");
        double t = now();
        viewTimerStop = t;
        double interval = t - viewTimerStart;
        myTimerViewInterval = interval;
        Log.Info("viewTimerInterval: " + interval.ToString(CultureInfo.InvariantCulture));
        viewTimerStart = 0;
        viewTimerSum += interval;
        myTimerViewSum = viewTimerSum;
        if (viewTimerSum < minViewInterval)
        {
            Log.Info("myTimerViewSum < minViewInterval!");
            return;
        }
        if (Settings?.GetInt(KeyPrefix + LocaManager.GetLocale()) == 1) return;
        if (t < nextTimer) return;
        ShowDialog();
        viewTimerSum = 0;
        nextTimer = t + waitInterval;
    }

    void ShowDialog()
    {
        showMenu = true;
        if (canvasGroup != null) canvasGroup.Alpha = 0;
        Object.SetActive(true);
    }

    protected override void Update()
    {
        if (canvasGroup == null) return;
        float step = timerFade * Time.DeltaTime;
        if (showMenu)
        {
            if (canvasGroup.Alpha < 1) canvasGroup.Alpha = Math.Min(1, canvasGroup.Alpha + step);
            return;
        }
        canvasGroup.Alpha = Math.Max(0, canvasGroup.Alpha - step);
        if (canvasGroup.Alpha <= 0) Object.SetActive(false);
    }

    /// <summary>Whether the prompt is on screen (fading in, shown or fading out).</summary>
    public bool IsShown => Object != null && Object.ActiveSelf;

    public void OnClickRate()
    {
        Log.Info("OnClickRateNow()");
        var settings = Settings;
        string address = settings?.GetString(StoreAddressKey, DefaultStoreAddress) ?? DefaultStoreAddress;
        Log.Info("rateURL: " + address);
        AppPlatform.OpenAddress(address);
        settings?.SetInt(KeyPrefix + LocaManager.GetLocale(), 1);
        settings?.Save();
        showMenu = false;
    }

    public void OnOnClickNotNow()
    {
        showMenu = false;
        nextTimer = now() + waitInterval;
    }

    public override void OnClick(string _id)
    {
        Game.PlayButtonSound();
        if (_id == "rate") OnClickRate();
        else if (_id is "notnow" or "back") OnOnClickNotNow();
    }

    Brennik.Engine.Storage.SettingsStore? Settings => Engine.Hosting.Runtime.Current?.Settings;

    internal static void ResetStatics() => instance = null;
}
