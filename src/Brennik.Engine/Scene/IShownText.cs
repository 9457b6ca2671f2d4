namespace Brennik.Engine.Scene;

/// <summary>A component that shows text; scripts and the tree dump read what it shows.</summary>
public interface IShownText
{
    /// <summary>The text as shown, rich-text tags removed; null when it shows none.</summary>
    string? ShownText { get; }
}
