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

    public bool IsKeyDown(KeyboardKey key) => down.Contains(key);
    public bool IsKeyPressed(KeyboardKey key) => pressed.Contains(key);

    /// <summary>Whether anything happened this frame that could change what is shown.</summary>
    public bool HadActivity { get; private set; }

    // ------------------------------------------------------------ host side

    /// <summary>Sets where the pointer is and whether it is pressed (it may move without a press).</summary>
    public void FeedPointer(Vector2 position, bool isDown)
    {
        pendingPointer = position;
        pendingPointerDown = isDown;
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
        HadActivity = PointerPressed || PointerReleased || WheelDelta != 0 || pressed.Count > 0 || typed.Count > 0
            || (oldPos != PointerPosition && PointerDown);
    }

    /// <summary>Releases keys that were only injected (headless hosts have no key-up events).</summary>
    public void ReleaseInjectedKeys() => down.Clear();
}
