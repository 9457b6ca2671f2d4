using System.Reflection;

namespace Brennik.App;

/// <summary>The app's name and version as the app reports them.</summary>
public static class AppInfo
{
    public const string Name = "Brennik";

    /// <summary>The version text shown to the user ("3.3.5"), from the assembly's informational version.</summary>
    public static string Version { get; } = ReadVersion();

    static string ReadVersion()
    {
        var asm = typeof(AppInfo).Assembly;
        string? v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) v = asm.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v.Substring(0, plus) : v;
    }
}
