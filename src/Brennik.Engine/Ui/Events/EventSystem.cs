using Brennik.Engine.Hosting;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Ui;

/// <summary>
/// The input event dispatcher's settings, as a component on the interface root. Pointer events are
/// dispatched whether or not one exists; this one's drag threshold applies while it is active.
/// </summary>
public sealed class EventSystem : Component
{
    public const int DefaultDragThreshold = 10;
    static readonly List<EventSystem> active = new();

    /// <summary>Pixels the pointer must move from where it went down before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>The most recently enabled event system of <paramref name="runtime"/>, or null.</summary>
    public static EventSystem? Current(Runtime runtime)
    {
        for (int i = active.Count - 1; i >= 0; i--)
            if (active[i].Object?.Runtime == runtime) return active[i];
        return null;
    }

    protected override void OnEnable() => active.Add(this);
    protected override void OnDisable() => active.Remove(this);
    protected override void OnDestroy() => active.Remove(this);
}
