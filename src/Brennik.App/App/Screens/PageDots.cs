using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Color = Raylib_cs.Color;

namespace Brennik.App.App;

/// <summary>
/// A row of page dots: the current page's dot is filled with the accent, the others are muted. A small
/// stand-in for the tutorial's progress points; the introduction sets the page by hand.
/// </summary>
public sealed class PageDots : Component
{
    /// <summary>The dots, first page first.</summary>
    public ImageView[] dots = Array.Empty<ImageView>();
    public Color current = new(232, 116, 59, 255);
    public Color other = new(214, 200, 178, 255);

    /// <summary>Set when the owner drives the dots (the introduction does).</summary>
    public bool manual;

    /// <summary>The index of the filled dot.</summary>
    public int Page { get; private set; }

    /// <summary>Fills dot <paramref name="page"/> (0-based) and shows <paramref name="count"/> dots.</summary>
    public void SetPage(int page, int count)
    {
        Page = page;
        for (int i = 0; i < dots.Length; i++)
        {
            dots[i].Object.SetActive(i < count);
            dots[i].Color = i == page ? current : other;
            dots[i].Object.LocalScale = new System.Numerics.Vector3(i == page ? 1.25f : 1f);
        }
    }
}
