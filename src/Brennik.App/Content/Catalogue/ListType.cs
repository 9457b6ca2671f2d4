namespace Brennik.App.Content;

/// <summary>Which list a text comes from: the saved copy, the catalogue-text list or the bundle list.</summary>
public enum ListType : int
{
    saved = 0,
    loca = 1,
    bundles = 2,
}
