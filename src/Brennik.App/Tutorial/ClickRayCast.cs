using System.Numerics;
using Brennik.Engine.Content;
using Brennik.Engine.Hosting;
using Brennik.Engine.Rendering.Scene3D;
using Brennik.Engine.Scene;

namespace Brennik.App.Tutorials;

/// <summary>
/// Taps on the 3D scene: a press and a release over the same object on the tappable layer send that
/// object "OnUserClick" (to every component with a bindable method of that name; none is required).
/// The handlers run only when the player calls them.
/// </summary>
public sealed class ClickRayCast : Component
{
    /// <summary>Layer 8, the layer of tappable scene objects.</summary>
    public const int TapLayer = 8;
    public const int TapMask = 1 << TapLayer;
    public const float MaxDistance = 100;
    public const string ClickMessage = "OnUserClick";

    public static SceneObject? downObject;
    public static RaycastHit hitInfo;

    protected override void Awake()
    {
        if (Object != null) Object.SurvivesSceneChange = true;
    }

    public static SceneObject? GetObjectUnderPoint(int _x, int _y) => GetObjectUnderPoint(_x, _y, TapMask);

    /// <summary>The object hit by a ray from the main camera through the window pixel (x, y), within 100 units, on the layers of the mask.</summary>
    public static SceneObject? GetObjectUnderPoint(int _x, int _y, int _layerMask)
    {
        var runtime = Runtime.Current;
        if (runtime == null) return null;
        var obj = Physics3D.ObjectUnderPoint(runtime, new Vector2(_x, _y), MaxDistance, _layerMask, out var hit);
        hitInfo = hit;
        return obj;
    }

    public static SceneObject? GetDownObject() => downObject;

    public static RaycastHit GetHitInfo() => hitInfo;

    /// <summary>The first touch: its start picks the object, its end over the same object activates it.</summary>
    public void HandleTouchInput() => HandlePointer();

    /// <summary>The primary mouse button, as the first touch.</summary>
    public void HandleMouseInput() => HandlePointer();

    void HandlePointer()
    {
        var input = Runtime?.Input;
        if (input == null) return;
        var at = input.PointerPosition;
        if (input.PointerPressed) downObject = GetObjectUnderPoint((int)at.X, (int)at.Y);
        if (!input.PointerReleased) return;
        var up = GetObjectUnderPoint((int)at.X, (int)at.Y);
        if (up != null && up == downObject) OnObjectActivated(up);
        downObject = null;
    }

    public void OnObjectActivated(SceneObject _obj) => Bindings.InvokeOn(_obj, ClickMessage);

    internal static void ResetStatics()
    {
        downObject = null;
        hitInfo = default;
    }
}
