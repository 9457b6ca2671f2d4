using Brennik.App.App;
using Brennik.Engine.Scene;

namespace Brennik.App.Loca;

/// <summary>
/// Marks an object that exists only in some editions. <see cref="UISystem"/> evaluates every marker below
/// it once when it is created: the object stays active when <see cref="visibleMode"/> names this edition
/// (or all) and <see cref="invisibleMode"/> does not.
/// </summary>
public sealed class ManagedVisibility : Component
{
    public VisibilityMode visibleMode = VisibilityMode.all;
    public VisibilityMode invisibleMode = VisibilityMode.none;

    /// <summary>Whether the object belongs to the <see cref="AppMode.brennik"/> edition.</summary>
    public bool IsVisibleInBrennik =>
        (visibleMode == VisibilityMode.all || visibleMode == VisibilityMode.brennik) &&
        invisibleMode != VisibilityMode.all && invisibleMode != VisibilityMode.brennik;
}
