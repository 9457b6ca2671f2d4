using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tutorials;

/// <summary>
/// A row of dots under a paged, horizontally scrolled content four pages wide: the dot of the page in
/// view shows <see cref="blueSpot"/>, the others <see cref="whiteSpot"/>. With <see cref="setPointsManual"/>
/// the owner sets the page itself.
/// </summary>
public sealed class ProgressPoints : Component
{
    public SceneObject? Content;
    public Sprite? whiteSpot;
    public Sprite? blueSpot;
    public Raylib_cs.Color activeSpotColor;
    public bool setPointsManual;
    [Transient] public float contentWidth;
    [Transient] public float contentCompleteWidth;
    [Transient] public int actSpot;

    protected override void Start() => actSpot = 0;

    protected override void Update()
    {
        if (setPointsManual || Content?.Rect == null) return;
        contentCompleteWidth = Content.Rect.Computed.Width;
        contentWidth = contentCompleteWidth * 0.25f;
        if (contentWidth <= 0) return;
        actSpot = (int)((Math.Abs(Content.Rect.AnchoredPosition.X) + contentWidth * 0.5f) / contentWidth);
        Paint(actSpot);
    }

    /// <summary>Marks dot <paramref name="actSpot"/> - 1: the page number here counts from 1.</summary>
    public void SetProgressPoints(int actSpot) => Paint(actSpot - 1);

    void Paint(int current)
    {
        int i = 0;
        foreach (var child in Object.Children)
        {
            var image = child.GetComponent<ImageView>();
            if (image != null) image.Sprite = i == current ? blueSpot : whiteSpot;
            i++;
        }
    }
}
