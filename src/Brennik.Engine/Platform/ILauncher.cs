namespace Brennik.Engine.Platform;

/// <summary>Hands an address or a folder to the desktop (browser, file manager). Replaced in tests.</summary>
public interface ILauncher
{
    /// <summary>Opens <paramref name="target"/> (an http(s) address or an absolute folder path); answers whether it was handed over.</summary>
    bool Open(string target);
}
