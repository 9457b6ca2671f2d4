using Brennik.App.Loca;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.App;

/// <summary>
/// The global controller: picks the first screen at start, owns the current screen and the requested
/// next one, switches between them with or without the overlay fade, passes the back key to the current
/// screen as "back", sets the frame rate and offers small shared services. Lives on "_global".
/// </summary>
public sealed class Game : Component
{
    public static Game? instance;

    /// <summary>The screen shown now; null until the first switch completed.</summary>
    public static IScreen? actScreen;

    /// <summary>The screen a pending switch goes to.</summary>
    public static IScreen? nextScreen;

    /// <summary>Id of the game package the user chose.</summary>
    public static string? selectedPackage;

    /// <summary>Whether tools may start their looping sounds.</summary>
    public static bool soundOn = true;

    public float tileRotationStart = 0.7f;
    public float tileRotationDuration = 0.2f;
    public SceneObject? globalCamObject;
    public string legalKey = LegalKeyPrefix;

    const string LegalKeyPrefix = "legal_v2_";
    public const string GlobalObjectName = "_global";

    protected override void Awake()
    {
        instance = this;
        var global = Runtime?.FindByName(GlobalObjectName, includeInactive: true);
        if (global != null) global.SurvivesSceneChange = true;
        AppPlatform.KeepScreenOn();
        ShellLinks.SetStandardCam(globalCamObject);
    }

    protected override void Start()
    {
        var settings = Runtime!.Settings;
        Log.Info("LOCA: " + settings.GetString(LocaManager.keyLocale));
        if (!settings.HasKey(LocaManager.keyLocale))
        {
            SetNextScreen(ScreenID.languageSelection, true);
        }
        else
        {
            SetLoca(settings.GetString(LocaManager.keyLocale));
            string locale = LocaManager.GetLocale();
            if (settings.GetInt(GetLegalKey() + locale) == 1)
            {
                SetNextScreen(ScreenID.tutorialSelection, true);
                SendAppStarted(locale);
            }
            else SetNextScreen(ScreenID.legalSelection, true);
        }
        SetFrameRate(FrameRate.mid);
    }

    /// <summary>The start event with the edition and the language; also sent when the legal notice is accepted.</summary>
    public static void SendAppStarted(string locale) =>
        AppPlatform.SendEvent("app_started", new Dictionary<string, string> { ["app_version"] = "BRENNIK", ["language"] = locale });

    protected override void OnDestroy()
    {
        if (instance != this) return;
        // The screens go with the interface; a restarted app begins without a current screen.
        instance = null;
        actScreen = null;
        nextScreen = null;
    }

    protected override void Update()
    {
        if (actScreen != null && Runtime!.Input.BackPressed) actScreen.OnClick("back");
    }

    // ---------------------------------------------------------------- screen switch

    /// <summary>
    /// Switches to the screen with <paramref name="_id"/>: at once, or (with <paramref name="fading"/>)
    /// once the overlay is opaque. A second request during a fade replaces the first. An id that no
    /// screen carries is logged and changes nothing.
    /// </summary>
    public static void SetNextScreen(ScreenID _id, bool fading) => RequestScreen(_id, fading);

    /// <summary>The switch itself; false when no screen carries the id (nothing was changed).</summary>
    static bool RequestScreen(ScreenID _id, bool fading)
    {
        var screen = UISystem.GetScreen(_id);
        if (screen == null) return false;
        nextScreen = screen;
        if (fading)
        {
            Overlay.Show(true, OnOverlayFaded);
            return true;
        }
        SwapScreens();
        return true;
    }

    /// <summary>The overlay's fade callback: once opaque, the pending switch completes.</summary>
    public static void OnOverlayFaded(bool _fade)
    {
        if (_fade) SwapScreens();
    }

    static void SwapScreens()
    {
        if (nextScreen == null) return;
        actScreen?.Close();
        actScreen = nextScreen;
        nextScreen.Show();
    }

    /// <summary>
    /// Used when a tutorial cannot start: to the language selection or the game list, shown at once
    /// without closing the current screen; the pending fade follows the overlay's rules.
    /// </summary>
    public static void GoToSelection(bool _lang)
    {
        // Without the target the current screen stays, as for any unknown id; taking the old pending
        // screen (or none) as current would leave the app with a screen it never showed.
        if (!RequestScreen(_lang ? ScreenID.languageSelection : ScreenID.tutorialSelection, true)) return;
        actScreen = nextScreen;
        actScreen?.Show();
    }

    // ---------------------------------------------------------------- services

    /// <summary>Called by many buttons; plays nothing.</summary>
    public static void PlayButtonSound() { }

    public static void SetLoca(string _id) => LocaManager.SetLocale(_id);

    public static string GetLegalKey() => instance?.legalKey ?? LegalKeyPrefix;

    /// <summary>A byte count as a short text: whole kilobytes (at least 1), megabytes or gigabytes, cut, not rounded.</summary>
    public static string GetSizeAsString(ulong _size)
    {
        const ulong Kb = 1024, Mb = 1024 * 1024, Gb = 1024 * 1024 * 1024;
        ulong number;
        string unit;
        if (_size < Kb) { number = 1; unit = LocaKeys.Kilobyte; }
        else if (_size < Mb) { number = _size / Kb; unit = LocaKeys.Kilobyte; }
        else if (_size < Gb) { number = _size / Mb; unit = LocaKeys.Megabyte; }
        else { number = _size / Gb; unit = LocaKeys.Gigabyte; }
        return number.ToString(System.Globalization.CultureInfo.InvariantCulture) + LocaManager.GetString(unit);
    }

    /// <summary>
    /// Whether the file exists and its MD5 (Base64) equals <paramref name="_hash"/> exactly. The file is
    /// read as a stream, never whole into memory. A mismatch deletes it when asked; a file that cannot
    /// be read fails the check with its own log line and is kept.
    /// </summary>
    public static bool CheckFile(string _path, string _hash, bool _deleteOnError) =>
        Content.FileChecksum.Check(_path, _hash, _deleteOnError);

    public static void SetFrameRate(FrameRate _rate)
    {
        Log.Info("Setting frame rate: " + _rate);
        var rt = Runtime.Current;
        if (rt != null) rt.Clock.TargetFrameRate = (int)_rate;
    }

    /// <summary>Shows the whole <paramref name="texture"/> in <paramref name="image"/>, keeping its aspect ratio.</summary>
    public static bool SetCoverImage(ImageView image, Texture texture)
    {
        image.Sprite = new Sprite(texture) { Name = texture.Name };
        image.PreserveAspect = true;
        return true;
    }

    /// <summary>Starts (true) or stops the platform's small busy indicator.</summary>
    public static void ShowLoadingIndicator(bool _show) => AppPlatform.ShowBusyIndicator(_show);

    internal static void ResetStatics()
    {
        instance = null;
        actScreen = null;
        nextScreen = null;
        selectedPackage = null;
        soundOn = true;
    }
}
