using System.Reflection;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Ui;

/// <summary>
/// A pressable widget. A click (press and release over it without a drag) while interactable raises
/// <see cref="Clicked"/>, then calls <see cref="Receiver"/>.OnClick(<see cref="Id"/>), then the bound
/// method (<see cref="BoundTarget"/>.<see cref="BoundMethod"/>, which must be marked
/// bindable; with a string parameter it receives <see cref="Id"/>).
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
        if (BoundTarget != null && !string.IsNullOrEmpty(BoundMethod)) InvokeBound(BoundTarget, BoundMethod, Id, "Button '" + Name + "'");
    }

    // The content format and the scene layer each declare a bindable marker; either one counts.
    static bool IsBindable(MethodInfo m)
    {
        foreach (var a in m.GetCustomAttributes(true))
            if (a.GetType().Name == "BindableAttribute") return true;
        return false;
    }

    /// <summary>Calls a bindable method by name; logs and does nothing for unknown or unmarked methods.</summary>
    public static void InvokeBound(object target, string method, string argument, string who)
    {
        var candidates = target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public);
        foreach (var m in candidates)
        {
            if (m.Name != method || !IsBindable(m)) continue;
            var ps = m.GetParameters();
            try
            {
                if (ps.Length == 0) { m.Invoke(target, null); return; }
                if (ps.Length == 1 && ps[0].ParameterType == typeof(string)) { m.Invoke(target, new object[] { argument }); return; }
            }
            catch (TargetInvocationException ex)
            {
                Log.Error(who + ": " + target.GetType().Name + "." + method + " failed: " + ex.InnerException);
                return;
            }
        }
        Log.Warning(who + ": no bindable method " + target.GetType().Name + "." + method);
    }
}
