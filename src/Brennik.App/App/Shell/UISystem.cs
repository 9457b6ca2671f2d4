using Brennik.App.Loca;
using Brennik.Engine.Logging;
using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.App;

/// <summary>
/// The root of the interface ("_ui_system"): the list of screens and the lookup from a
/// <see cref="ScreenID"/> to its screen, the overlay, the menus, the shared fader and the themed graphics.
/// When created it puts the app behind the opaque overlay; when it starts it lets every screen run its
/// creation step once, so each screen is ready before it is first shown.
/// </summary>
public sealed class UISystem : Component
{
    public const string ObjectName = "_ui_system";

    public IScreen?[] screens = Array.Empty<IScreen?>();
    public Overlay? overlay;
    public SceneObject? headerMenu;
    public SceneObject? FAQMenu;
    public SceneObject? rateDialog;
    public SceneObject? searchModule;
    public AlphaFader? alphaFaderComponent;
    public GfxSet? gfxSet;
    public Sprite? pinkSprite;
    public bool forceDownloadFinishBeforeStart = true;

    public static AppMode appMode;
    public static float scaleFactor = 1f;
    public static UISystem? instance;

    public EventSystem? eventSystem;
    public Canvas? canvas;

    protected override void Awake()
    {
        instance = this;
        // A wide or very tall window shows the portrait screen as a column; the theme paints beside it.
        if (Runtime != null) Runtime.Backdrop = ThemeBackdrop.Instance;
        overlay?.Init(1.0f);
        appMode = AppMode.brennik;
        foreach (var marker in Object.GetComponentsInChildren<ManagedVisibility>(includeInactive: true))
            marker.Object.SetActive(marker.IsVisibleInBrennik);
        headerMenu?.SetActive(false);
        FAQMenu?.SetActive(false);
        rateDialog?.SetActive(false);
    }

    protected override void Start()
    {
        canvas = Object.GetComponent<Canvas>();
        scaleFactor = canvas?.ScaleFactor ?? 1f;
        foreach (var screen in screens)
        {
            if (screen == null || screen.Object == null) continue;
            screen.Object.SetActive(true);
            screen.Object.SetActive(false);
        }
        eventSystem = Object.GetComponent<EventSystem>();
        if (eventSystem == null) Log.Error("UISystem - EventSystem-Component not found!");
        if (canvas == null) Log.Error("UISystem - Canvas-Component not found!");
        if (eventSystem != null && canvas != null)
            eventSystem.PixelDragThreshold = (int)Math.Ceiling(canvas.ScaleFactor) * 10;
        headerMenu?.SetActive(true);
        FAQMenu?.SetActive(true);
        searchModule?.SetActive(true);
        SetFontForAllText.SetFontNow();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The first screen that carries <paramref name="_id"/>, or null with an error line.</summary>
    public static IScreen? GetScreen(ScreenID _id)
    {
        var list = instance?.screens;
        if (list != null)
            foreach (var s in list)
                if (s != null && !s.IsDestroyed && s.id == _id) return s;
        Log.Error("SetNextScreen: Screen " + _id + " not found!");
        return null;
    }

    public static bool ForceDownloadFinishBeforeStart => instance?.forceDownloadFinishBeforeStart ?? true;

    public static AlphaFader? alphaFader => instance?.alphaFaderComponent;

    /// <summary>The themed picture of the slot; the pink placeholder when the edition has none.</summary>
    public static Sprite? GetSprite(GfxID _id) => instance?.gfxSet?.Find(_id) ?? instance?.pinkSprite;

    internal static void ResetStatics()
    {
        instance = null;
        appMode = AppMode.standard;
        scaleFactor = 1f;
    }
}
