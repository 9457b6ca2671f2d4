namespace Brennik.App.Content;

/// <summary>The kind of a package file; the names are also the type names in the list files.</summary>
public enum ResourceType : int
{
    icon = 0,
    iconMask = 1,
    loca = 2,
    locaBundle = 3,
    sceneBundle = 4,
    prefabBundle = 5,
    pdf = 6,
    linkToManual = 7,
    faq = 8,
    video = 9,
    sound = 10,
    image = 11,
    iconBig = 12,
    iconMaskBig = 13,
    undef = 14,
}
