using Raylib_cs;

namespace Brennik.Engine.Ui;

/// <summary>
/// Text for copy and paste in input fields: the system clipboard while a window is open, otherwise a
/// value kept in the process (headless runs and tests).
/// </summary>
public static class Clipboard
{
    static string? local;

    public static string? Text
    {
        get
        {
            if (!Raylib.IsWindowReady()) return local;
            try { return Raylib.GetClipboardText_(); }
            catch (Exception) { return local; }
        }
        set
        {
            local = value;
            if (value != null && Raylib.IsWindowReady()) Raylib.SetClipboardText(value);
        }
    }
}
