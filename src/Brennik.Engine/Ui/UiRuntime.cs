using System.Runtime.CompilerServices;
using Brennik.Engine.Hosting;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Ui;

/// <summary>
/// The interface's state for one runtime: its canvases, the pointer dispatcher, the keyboard focus and
/// the safe-area insets. Created when the first canvas is enabled (or the insets are set) and kept as
/// long as the runtime lives; the frame hooks it adds run layout and event dispatch.
/// </summary>
public sealed class UiRuntime
{
    static readonly ConditionalWeakTable<Runtime, UiRuntime> all = new();
    readonly List<Canvas> canvases = new();
    internal readonly PointerDispatcher Dispatcher;
    SceneObject? selected;

    UiRuntime(Runtime runtime)
    {
        Runtime = runtime;
        Dispatcher = new PointerDispatcher(this);
        runtime.AddBeforeUpdate(Dispatcher.Dispatch);
        runtime.AddAfterFrame(LayoutAll);
    }

    /// <summary>The interface state of <paramref name="runtime"/>, created on first use.</summary>
    public static UiRuntime For(Runtime runtime) => all.GetValue(runtime, static r => new UiRuntime(r));

    /// <summary>The interface state of the current runtime.</summary>
    public static UiRuntime Current => For(Runtime.Current);

    public Runtime Runtime { get; }

    /// <summary>Enabled root canvases, lowest sort order first.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Safe-area insets in window pixels (left, top, right, bottom); the desktop program sets them from <c>--safe-area</c>.</summary>
    public SafeAreaInsets Insets { get; private set; }

    /// <summary>Sets the safe-area insets (negative values count as zero).</summary>
    public void SetInsets(SafeAreaInsets insets)
    {
        insets = new SafeAreaInsets(Math.Max(0, insets.Left), Math.Max(0, insets.Top), Math.Max(0, insets.Right), Math.Max(0, insets.Bottom));
        if (insets == Insets) return;
        Insets = insets;
        Runtime.Invalidate();
    }

    /// <summary>The object with the keyboard focus (an input field being edited), or null.</summary>
    public SceneObject? Selected => selected is { IsDestroyed: false, ActiveInHierarchy: true } ? selected : null;

    /// <summary>Gives <paramref name="obj"/> the keyboard focus; the previous holder gets <see cref="IDeselectHandler.OnDeselect"/>.</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (selected == obj) return;
        var old = selected;
        selected = obj;
        if (old != null && !old.IsDestroyed)
            foreach (var c in old.Components)
                if (c is IDeselectHandler d && c.IsActiveAndEnabled) c.SafeCall(d.OnDeselect, nameof(IDeselectHandler.OnDeselect));
    }

    /// <summary>The pointer's data (for tests and tools that look at the current press).</summary>
    public PointerEventData Pointer => Dispatcher.Data;

    /// <summary>Pixels the pointer must move from the press before a drag begins (the active <see cref="EventSystem"/>'s, else 10).</summary>
    public int DragThreshold => EventSystem.Current(Runtime)?.PixelDragThreshold ?? EventSystem.DefaultDragThreshold;

    internal void Add(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvases.Add(canvas);
        SortCanvases();
        Runtime.AddRenderPass(canvas.Pass);
    }

    internal void Remove(Canvas canvas)
    {
        canvases.Remove(canvas);
        Runtime.RemoveRenderPass(canvas.Pass);
    }

    internal void SortCanvases() => canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));

    /// <summary>After a sort order changed: hit testing and drawing take the new order (the runtime sorts its passes only when one is added).</summary>
    internal void Reorder(Canvas canvas)
    {
        SortCanvases();
        if (!canvases.Contains(canvas)) return;
        Runtime.RemoveRenderPass(canvas.Pass);
        Runtime.AddRenderPass(canvas.Pass);
    }

    /// <summary>Lays out every canvas now (the frame hook; also what <see cref="Canvas.ForceUpdate"/> uses).</summary>
    public void LayoutAll()
    {
        for (int i = 0; i < canvases.Count; i++) canvases[i].UpdateLayout();
    }
}

/// <summary>Safe-area insets in window pixels.</summary>
public readonly record struct SafeAreaInsets(int Left, int Top, int Right, int Bottom);
