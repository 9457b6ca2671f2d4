namespace Brennik.App.App;

/// <summary>Editions for which a marked object is shown or hidden (see <c>ManagedVisibility</c>).</summary>
public enum VisibilityMode
{
    none = 0,
    all = 1,
    standard = 2,
    brennik = 3,
    kelvar = 4,
}
