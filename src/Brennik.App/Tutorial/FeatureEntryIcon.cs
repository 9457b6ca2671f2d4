namespace Brennik.App.Tutorials;

/// <summary>Icon vocabulary of the content's authoring; the player does not read it.</summary>
public enum SpecialFeatureIcon
{
    tutorial = 0,
    pdf = 1,
    timer = 2,
    counter = 3,
    dice = 4,
    dice_timer = 5,
    solution = 6,
    faq = 7,
}
