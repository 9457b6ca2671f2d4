namespace Brennik.App.Tutorials;

/// <summary>
/// The kind of a feature menu button. A button's integer type holds one of the negative values, or for
/// a tool the index of its entry in <see cref="TutorialInfo.specialFeatures"/> (0 and up).
/// </summary>
public enum FeatureType
{
    dummy = -10,
    video = -8,
    expert = -5,
    variant = -4,
    faq = -3,
    tutorial = -2,
    /// <summary>Placeholder buttons for documents, counters and riddles shown before the content is loaded.</summary>
    pdf = -1,
    /// <summary>The first tool index; any value from here up is the index of a tool entry.</summary>
    special = 0,
}
