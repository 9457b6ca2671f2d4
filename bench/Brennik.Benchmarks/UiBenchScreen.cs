using System.Numerics;
using Brennik.Engine.Hosting;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Raylib_cs;

namespace Brennik.Benchmarks;

/// <summary>
/// The measured screen: 250 tiles in a grid, each a rounded picture-less image and a label, so 500
/// widgets (plus the grid and the canvas), all on screen. The bare Raylib loop draws the same
/// rectangles and texts.
/// </summary>
public static class UiBenchScreen
{
    public const int Tiles = 250;
    public static readonly Vector2 Cell = new(96, 66);
    public static readonly Vector2 Gap = new(8, 8);

    public static SceneObject Build(Runtime runtime)
    {
        var grid = new SceneObject("grid")
        {
            Rect = RectLayout.Stretch,
            Components = { new GridLayoutGroup { CellSize = Cell, Spacing = Gap, Padding = new Padding(8) } },
        };
        for (int i = 0; i < Tiles; i++)
        {
            grid.Children.Add(new SceneObject("tile" + i)
            {
                Rect = new RectLayout(),
                Components = { new ImageView { Color = Color(i), CornerRadius = 10 }, new Button { Id = "t" + i } },
                Children = { new SceneObject("Text") { Rect = RectLayout.Stretch, Components = { new Text { Value = Label(i), FontSize = 26, Color = Raylib_cs.Color.White, Alignment = TextAnchor.MiddleCenter } } } },
            });
        }
        var root = new SceneObject("ui") { Rect = RectLayout.Stretch, Components = { new Canvas() }, Children = { grid } };
        runtime.Add(root);
        return root;
    }

    public static string Label(int i) => "Spiel " + i;

    public static Color Color(int i) => (i % 3) switch
    {
        0 => new Color(214, 96, 40, 255),
        1 => new Color(32, 140, 130, 255),
        _ => new Color(90, 96, 160, 255),
    };
}
