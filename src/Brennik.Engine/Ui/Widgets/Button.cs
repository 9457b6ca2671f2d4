using Brennik.Engine.Content;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Ui;

/// <summary>
/// A pressable widget. A click (press and release over it without a drag) while interactable raises
/// <see cref="Clicked"/>, then calls <see cref="Receiver"/>.OnClick(<see cref="Id"/>), then the content
/// wiring: <see cref="OnClickBinding"/> and the method named by <see cref="BoundTarget"/> and
/// <see cref="BoundMethod"/> (with a string parameter it receives <see cref="Id"/>). Both go through
/// <see cref="Bindings"/>, so only methods marked bindable are ever called.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>The fixed id the receiver gets ("back", "play").</summary>
    public string Id { get; set; } = "";

    /// <summary>Gets <c>OnClick(Id)</c>; a component in the same tree is re-pointed in template copies.</summary>
    public IButtonReceiver? Receiver { get; set; }

    /// <summary>The component whose bindable method a click calls (content wiring by name).</summary>
    public Component? BoundTarget { get; set; }

    /// <summary>Name of a method of <see cref="BoundTarget"/> marked bindable.</summary>
    public string? BoundMethod { get; set; }

    /// <summary>A call wired by content (saved in object trees; checked when a tree is read).</summary>
    public MethodBinding? OnClickBinding { get; set; }

    /// <summary>Raised on every click before the receiver is told; code listeners, not saved.</summary>
    public event Action? Clicked;

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        Press();
    }

    /// <summary>Runs the click as if the user clicked (what scripts and "press the first button" use).</summary>
    public void Press()
    {
        try { Clicked?.Invoke(); }
        catch (Exception ex) { Log.Error("Button '" + Name + "' click listener failed: " + ex); }
        if (Receiver != null)
        {
            try { Receiver.OnClick(Id); }
            catch (Exception ex) { Log.Error("Button '" + Name + "' receiver " + Receiver.GetType().Name + ".OnClick(" + Id + ") failed: " + ex); }
        }
        if (OnClickBinding != null) Bindings.Invoke(OnClickBinding);
        if (BoundTarget != null && !string.IsNullOrEmpty(BoundMethod)) InvokeBound(BoundTarget, BoundMethod, Id, "Button '" + Name + "'");
    }

    /// <summary>Calls a bindable method by name; logs and does nothing for unknown or unmarked methods.</summary>
    public static void InvokeBound(object target, string method, string argument, string who)
    {
        var m = Bindings.FindBindable(target.GetType(), method);
        if (m == null)
        {
            Log.Warning(who + ": no bindable method " + target.GetType().Name + "." + method);
            return;
        }
        var ps = m.GetParameters();
        try
        {
            if (ps.Length == 0) m.Invoke(target, null);
            else if (ps[0].ParameterType == typeof(string)) m.Invoke(target, new object[] { argument });
            else Log.Warning(who + ": " + target.GetType().Name + "." + method + " takes a " + ps[0].ParameterType.Name + ", not the button id");
        }
        catch (System.Reflection.TargetInvocationException ex)
        {
            Log.Error(who + ": " + target.GetType().Name + "." + method + " failed: " + ex.InnerException);
        }
    }
}
