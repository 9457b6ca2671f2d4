using System.Numerics;
using Brennik.App.Loca;
using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using static Brennik.App.Loca.ThemePainter;

namespace Brennik.App.Tools.Timers;

/// <summary>
/// Gives its image the edition's star: a white five-pointed star with soft edges, tinted by the image's
/// colour. Templates carry the marker instead of a picture, so a game's bundle needs no star file.
/// </summary>
public sealed class TimerStar : Component
{
    static Sprite? star;

    /// <summary>The painted star, made once.</summary>
    public static Sprite Star => star ??= Paint();

    protected override void Awake()
    {
        var image = Object.GetComponent<ImageView>();
        if (image != null && image.Sprite == null)
        {
            image.Sprite = Star;
            image.PreserveAspect = true;
        }
    }

    static Sprite Paint()
    {
        const int size = BrennikTheme.TileSize;
        var pts = new float[20];
        for (int i = 0; i < 10; i++)
        {
            var p = Point(new Vector2(0.5f, 0.53f), i % 2 == 0 ? 0.47f : 0.2f, i * 36);
            pts[2 * i] = p.X;
            pts[2 * i + 1] = p.Y;
        }
        return new ThemePainter(size, size).Fill(Polygon(pts), BrennikTheme.White).ToSprite("timer_star");
    }
}
