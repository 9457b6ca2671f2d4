namespace Brennik.App.App;

/// <summary>The edition of the app; it decides the themed texts and graphics. This app runs as <see cref="brennik"/>.</summary>
public enum AppMode
{
    standard = 0,
    brennik = 1,
    kelvar = 2,
}
