using System.Numerics;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.App;

/// <summary>
/// Fits the child "SafeArea" of an interface object to the part of the screen free of notches and
/// rounded corners. The first instance watches the screen once per frame: a changed size (or, on a
/// phone, orientation or safe area) updates the shared statics, fires the events and refits every instance.
/// </summary>
public sealed class CanvasSafeArea : Component
{
    public const string SafeAreaChildName = "SafeArea";

    public enum Orientation { portrait, portraitUpsideDown, landscapeLeft, landscapeRight }

    public static readonly List<CanvasSafeArea> helpers = new();
    public static event Action? onOrientationChange;
    public static event Action? onResolutionChange;
    public static bool isLandscape;
    public static Orientation lastOrientation = Orientation.portrait;
    public static Vector2 lastResolution;
    public static Vector2 lastSafeArea;
    public static bool screenChangeVarsInitialized;

    /// <summary>Whether the screen turns and reports its own safe area (a phone); the desktop window only resizes.</summary>
    public static bool IsMobile;

    public Canvas? canvas;
    public RectLayout? rectTransform;
    public RectLayout? safeAreaTransform;

    protected override void Awake()
    {
        helpers.Add(this);
        canvas = Object.GetComponentInParent<Canvas>();
        rectTransform = Object.Rect;
        safeAreaTransform = Object.FindChild(SafeAreaChildName)?.Rect;
        if (!screenChangeVarsInitialized && Runtime != null)
        {
            lastOrientation = CurrentOrientation();
            lastResolution = new Vector2(Runtime.ScreenWidth, Runtime.ScreenHeight);
            var sa = ScreenInfo.SafeAreaOf(Runtime);
            lastSafeArea = new Vector2(sa.Width, sa.Height);
            isLandscape = Runtime.ScreenWidth > Runtime.ScreenHeight;
            screenChangeVarsInitialized = true;
        }
    }

    protected override void Start() => ApplySafeArea();

    protected override void Update()
    {
        if (helpers.Count == 0 || helpers[0] != this || Runtime == null) return;
        if (IsMobile)
        {
            var o = CurrentOrientation();
            if (o != lastOrientation)
            {
                lastOrientation = o;
                isLandscape = o is Orientation.landscapeLeft or Orientation.landscapeRight;
                onOrientationChange?.Invoke();
            }
            var sa = ScreenInfo.SafeAreaOf(Runtime);
            var size = new Vector2(sa.Width, sa.Height);
            if (Vector2.DistanceSquared(size, lastSafeArea) >= 1e-10f)
            {
                lastSafeArea = size;
                ApplyAll();
            }
            return;
        }
        var res = new Vector2(Runtime.ScreenWidth, Runtime.ScreenHeight);
        if (res != lastResolution)
        {
            lastResolution = res;
            isLandscape = res.X > res.Y;
            var sa = ScreenInfo.SafeAreaOf(Runtime);
            lastSafeArea = new Vector2(sa.Width, sa.Height);
            onResolutionChange?.Invoke();
            // Insets are fixed in pixels, so their share of a resized window changes: refit.
            ApplyAll();
        }
    }

    static void ApplyAll()
    {
        for (int i = 0; i < helpers.Count; i++) helpers[i].ApplySafeArea();
    }

    Orientation CurrentOrientation() =>
        Runtime != null && Runtime.ScreenWidth > Runtime.ScreenHeight ? Orientation.landscapeLeft : Orientation.portrait;

    /// <summary>Sets the "SafeArea" child's anchors to the safe area's share of the screen.</summary>
    public void ApplySafeArea()
    {
        if (safeAreaTransform == null || Runtime == null) return;
        float w = Runtime.ScreenWidth, h = Runtime.ScreenHeight;
        if (w <= 0 || h <= 0) return;
        var sa = ScreenInfo.SafeAreaOf(Runtime);
        var min = new Vector2(sa.X / w, sa.Y / h);
        var max = new Vector2((sa.X + sa.Width) / w, (sa.Y + sa.Height) / h);
        if (safeAreaTransform.AnchorMin == min && safeAreaTransform.AnchorMax == max) return;
        safeAreaTransform.AnchorMin = min;
        safeAreaTransform.AnchorMax = max;
        Runtime.Invalidate();
    }

    protected override void OnDestroy() => helpers.Remove(this);

    /// <summary>The first instance's rectangle size in canvas units.</summary>
    public static Vector2 GetCanvasSize() => helpers.Count > 0 && helpers[0].rectTransform != null ? helpers[0].rectTransform!.Size : Vector2.Zero;

    /// <summary>The size of the first "SafeArea" child, or the canvas size when no instance has one.</summary>
    public static Vector2 GetSafeAreaSize()
    {
        foreach (var h in helpers)
            if (h.safeAreaTransform != null) return h.safeAreaTransform.Size;
        return GetCanvasSize();
    }

    internal static void ResetStatics()
    {
        helpers.Clear();
        onOrientationChange = null;
        onResolutionChange = null;
        isLandscape = false;
        lastOrientation = Orientation.portrait;
        lastResolution = Vector2.Zero;
        lastSafeArea = Vector2.Zero;
        screenChangeVarsInitialized = false;
        IsMobile = false;
    }
}
