namespace Brennik.App;

/// <summary>The app's name and version as the app reports them.</summary>
public static class AppInfo
{
    public const string Name = "Brennik";
}
