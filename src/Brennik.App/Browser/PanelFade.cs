using Brennik.Engine.Hosting;
using Brennik.Engine.Ui;

namespace Brennik.App.Browser;

/// <summary>
/// The fade and the back key of a panel that opens over the game list (search, FAQ): the alpha moves
/// towards shown or hidden at a fixed speed, a fully hidden panel is switched off, and while the panel
/// is open the back key closes it instead of reaching the screen below (which would quit the app).
/// </summary>
public sealed class PanelFade
{
    readonly Action onBack;
    Runtime? hooked;
    Action? hook;

    public PanelFade(Action onBack) => this.onBack = onBack;

    /// <summary>Steps the fade of <paramref name="group"/>; false once the panel is hidden and switched off.</summary>
    public bool Step(WidgetGroup? group, bool show, float speed, float dt)
    {
        if (group == null) return show;
        if (show && group.Alpha < 1) group.Alpha = Math.Min(1, group.Alpha + speed * dt);
        else if (!show && group.Alpha > 0)
        {
            group.Alpha = Math.Max(0, group.Alpha - speed * dt);
            if (group.Alpha <= 0)
            {
                Release();
                group.Object.SetActive(false);
                return false;
            }
        }
        return true;
    }

    /// <summary>Takes the back key for the panel while it is open.</summary>
    public void Hold(Runtime? runtime)
    {
        if (runtime == null || hooked == runtime) return;
        Release();
        hooked = runtime;
        hook = () =>
        {
            if (hooked!.Input.ConsumeBackPress()) onBack();
        };
        runtime.AddBeforeUpdate(hook);
    }

    /// <summary>Gives the back key back to the screens.</summary>
    public void Release()
    {
        if (hooked != null && hook != null) hooked.RemoveBeforeUpdate(hook);
        hooked = null;
        hook = null;
    }
}
