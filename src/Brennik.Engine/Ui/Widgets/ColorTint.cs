using Raylib_cs;

namespace Brennik.Engine.Ui;

/// <summary>The tints a selectable multiplies into its target graphic per state.</summary>
public record struct ColorTint(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static ColorTint Default => new(
        new Color(255, 255, 255, 255),
        new Color(245, 245, 245, 255),
        new Color(200, 200, 200, 255),
        new Color(200, 200, 200, 128));

    /// <summary>No visible reaction.</summary>
    public static ColorTint None => new(Color.White, Color.White, Color.White, Color.White);
}
