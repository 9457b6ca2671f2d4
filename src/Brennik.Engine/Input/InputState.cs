using System.Numerics;
using Raylib_cs;

namespace Brennik.Engine.Input;

/// <summary>
/// What the user did this frame: the pointer (the mouse acts as one touch), keys pressed and held,
/// text typed and the back key. Hosts fill it before each frame (the window from Raylib, the headless
/// host and scripts by injection); components read it. Positions are window pixels, origin top left.
/// </summary>
public sealed class InputState
{
    readonly HashSet<KeyboardKey> down = new();
    readonly HashSet<KeyboardKey> pressed = new();
    readonly HashSet<KeyboardKey> pendingPresses = new();
    readonly List<char> typed = new();
    readonly List<char> pendingTyped = new();
    bool pendingPointerDown;
    Vector2 pendingPointer;
    float pendingWheel;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>Wheel movement this frame (positive: away from the user, i.e. scroll up).</summary>
    public float WheelDelta { get; private set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public IReadOnlyList<char> TypedChars => typed;

    /// <summary>The platform back key (Escape on the desktop) went down this frame.</summary>
    public bool BackPressed => pressed.Contains(KeyboardKey.Escape);

    /// <summary>
    /// Takes this frame's back press for the caller, so nothing that reads <see cref="BackPressed"/> later in
    /// the frame sees it (a modal full-screen video, say). Answers whether there was one.
    /// </summary>
    public bool ConsumeBackPress() => pressed.Remove(KeyboardKey.Escape);

    public bool IsKeyDown(KeyboardKey key) => down.Contains(key);

    /// <summary>Whether any key is held this frame.</summary>
    public bool AnyKeyDown => down.Count > 0;
    public bool IsKeyPressed(KeyboardKey key) => pressed.Contains(key);

    /// <summary>Whether anything happened this frame that could change what is shown.</summary>
    public bool HadActivity { get; private set; }

    // ------------------------------------------------------------ host side

    /// <summary>Sets where the pointer is and whether it is pressed (it may move without a press).</summary>
    public void FeedPointer(Vector2 position, bool isDown)
    {
        if (PointerOverridden) return;
        pendingPointer = position;
        pendingPointerDown = isDown;
    }

    /// <summary>
    /// While true, the host's pointer feed is ignored and only <see cref="OverridePointer"/> moves the
    /// pointer: scripts press and drag in a window without the real mouse getting in the way.
    /// </summary>
    public bool PointerOverridden { get; private set; }

    /// <summary>Sets the pointer from a script (takes over from the host until <see cref="ReleasePointerOverride"/>).</summary>
    public void OverridePointer(Vector2 position, bool isDown)
    {
        PointerOverridden = true;
        pendingPointer = position;
        pendingPointerDown = isDown;
    }

    /// <summary>Gives the pointer back to the host (the pointer counts as released until the host feeds again).</summary>
    public void ReleasePointerOverride()
    {
        PointerOverridden = false;
        pendingPointerDown = false;
    }

    public void FeedWheel(float delta) => pendingWheel += delta;
    public void FeedKeyPress(KeyboardKey key) => pendingPresses.Add(key);
    public void FeedChar(char c) => pendingTyped.Add(c);

    /// <summary>Keys held down now (the window host reports them; injected presses count for their frame).</summary>
    public void FeedKeysDown(IEnumerable<KeyboardKey> keys)
    {
        down.Clear();
        foreach (var k in keys) down.Add(k);
    }

    /// <summary>The same for a set, without allocating (the window host calls it every frame).</summary>
    public void FeedKeysDown(HashSet<KeyboardKey> keys)
    {
        down.Clear();
        foreach (var k in keys) down.Add(k);
    }

    /// <summary>Turns what was fed since the last frame into this frame's input.</summary>
    public void BeginFrame()
    {
        bool wasDown = PointerDown;
        var oldPos = PointerPosition;
        PointerDown = pendingPointerDown;
        PointerPressed = PointerDown && !wasDown;
        PointerReleased = !PointerDown && wasDown;
        PointerPosition = pendingPointer;
        WheelDelta = pendingWheel;
        pendingWheel = 0;
        pressed.Clear();
        foreach (var k in pendingPresses) { pressed.Add(k); down.Add(k); }
        pendingPresses.Clear();
        typed.Clear();
        typed.AddRange(pendingTyped);
        pendingTyped.Clear();
        UpdateSecondTouch();
        UpdateAcceleration();
        HadActivity = PointerPressed || PointerReleased || WheelDelta != 0 || pressed.Count > 0 || typed.Count > 0
            || (oldPos != PointerPosition && PointerDown);
    }

    /// <summary>Releases keys that were only injected (headless hosts have no key-up events).</summary>
    public void ReleaseInjectedKeys() => down.Clear();

    // ------------------------------------------------------------ second touch

    bool pendingSecondary, secondaryWasDown;

    /// <summary>
    /// The host reports the secondary button (the right mouse button). Each press pins a second touch
    /// where the pointer is, or lifts it when one is pinned: two-finger gestures with a mouse.
    /// </summary>
    public void FeedSecondaryButton(bool isDown) => pendingSecondary = isDown;

    /// <summary>Whether a second touch is down, and where (window pixels).</summary>
    public bool SecondTouchActive { get; private set; }
    public Vector2 SecondTouchPosition { get; private set; }

    /// <summary>Touches down this frame: the pointer (while pressed) and the pinned second touch.</summary>
    public int TouchCount => (PointerDown ? 1 : 0) + (SecondTouchActive ? 1 : 0);

    /// <summary>Touch <paramref name="index"/> in <see cref="TouchCount"/> order: the pointer first.</summary>
    public Vector2 GetTouch(int index) => index == 0 && PointerDown ? PointerPosition : SecondTouchPosition;

    /// <summary>Pins or lifts the second touch directly (tests, scripts).</summary>
    public void SetSecondTouch(bool active, Vector2 position)
    {
        SecondTouchActive = active;
        SecondTouchPosition = position;
    }

    void UpdateSecondTouch()
    {
        bool pressedNow = pendingSecondary && !secondaryWasDown;
        secondaryWasDown = pendingSecondary;
        if (!pressedNow) return;
        if (SecondTouchActive) SecondTouchActive = false;
        else SetSecondTouch(true, pendingPointer);
    }

    // ------------------------------------------------------------ acceleration

    /// <summary>Held, it shakes the pretend device.</summary>
    public KeyboardKey ShakeKey { get; set; } = KeyboardKey.F8;

    /// <summary>
    /// The pretend device's acceleration in g, as a phone lying flat reports it: (0, 0, −1) at rest;
    /// arrow keys held tilt it (x from left/right, y from up/down); the shake key adds a strong
    /// alternating jolt each frame. Tests may set <see cref="AccelerationOverride"/> instead.
    /// </summary>
    public Vector3 Acceleration { get; private set; } = new(0, 0, -1);

    /// <summary>When set, <see cref="Acceleration"/> is this value.</summary>
    public Vector3? AccelerationOverride { get; set; }

    int shakeFrame;

    void UpdateAcceleration()
    {
        if (AccelerationOverride is { } fixedValue) { Acceleration = fixedValue; return; }
        float x = (down.Contains(KeyboardKey.Right) ? 0.5f : 0) - (down.Contains(KeyboardKey.Left) ? 0.5f : 0);
        float y = (down.Contains(KeyboardKey.Up) ? 0.5f : 0) - (down.Contains(KeyboardKey.Down) ? 0.5f : 0);
        var a = new Vector3(x, y, -1);
        if (down.Contains(ShakeKey))
        {
            shakeFrame++;
            float jolt = (shakeFrame & 1) == 0 ? 2.5f : -2.5f;
            a += new Vector3(jolt, -jolt * 0.6f, 0);
        }
        Acceleration = a;
    }
}
