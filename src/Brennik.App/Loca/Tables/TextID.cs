namespace Brennik.App.Loca;

/// <summary>The slots of the edition's text colours.</summary>
public enum TextID
{
    undef = 0,
    standard = 1,
    subtitle = 2,
    chapterTitle = 3,
    headerTitle = 4,
}
