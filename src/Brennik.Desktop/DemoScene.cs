using System.Numerics;
using Brennik.Engine.Rendering;
using Brennik.Engine.Scene;
using Raylib_cs;

namespace Brennik.Desktop;

/// <summary>A plain scene of coloured rectangles and a line of text, shown until the app's screens exist.</summary>
public static class DemoScene
{
    public static readonly Color Background = new(36, 42, 56, 255);

    /// <summary>The rectangle the window smoke test looks for: window pixels and colour.</summary>
    public static readonly Rectangle MarkerRect = new(40, 200, 200, 120);
    public static readonly Color MarkerColor = new(230, 120, 40, 255);

    public static void Build(SceneObject root)
    {
        root.Children.Add(new SceneObject("demo")
        {
            Components = { new FilledRect { Area = new Rectangle(0, 0, 4000, 4000), Color = Background }, new PressLog() },
            Children =
            {
                new SceneObject("marker") { Components = { new FilledRect { Area = MarkerRect, Color = MarkerColor } } },
                new SceneObject("teal") { Components = { new FilledRect { Area = new Rectangle(280, 200, 200, 120), Color = new Color(40, 170, 160, 255) } } },
                new SceneObject("gold") { Components = { new FilledRect { Area = new Rectangle(40, 360, 440, 80), Color = new Color(240, 200, 60, 255) } } },
                new SceneObject("title") { Components = { new PlainText { Text = "Brennik", Position = new Vector2(40, 100), Size = 60, Color = Color.RayWhite } } },
            },
        });
    }

    /// <summary>A filled rectangle in window pixels.</summary>
    public sealed class FilledRect : Component, IDrawable
    {
        public Rectangle Area;
        public Color Color = Color.White;
        public void Draw(IRenderer renderer) => renderer.FillRect(Area, Color);
    }

    /// <summary>Logs each press of the pointer ("Demo: pressed at X,Y"), so tests see input arrive.</summary>
    public sealed class PressLog : Component
    {
        protected override void Update()
        {
            var input = Runtime!.Input;
            if (input.PointerPressed)
                Brennik.Engine.Logging.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"Demo: pressed at {input.PointerPosition.X:0},{input.PointerPosition.Y:0}"));
        }
    }

    /// <summary>A line of text in the default font.</summary>
    public sealed class PlainText : Component, IDrawable, IShownText
    {
        public string Text = "";
        public Vector2 Position;
        public float Size = 20;
        public Color Color = Color.White;
        public string? ShownText => Text;
        public void Draw(IRenderer renderer) => renderer.DrawText(Text, Position, Size, Color);
    }
}
