using System.Numerics;
using Raylib_cs;

namespace Brennik.Engine.Rendering.Scene3D;

/// <summary>The headless 3D renderer: draws nothing and counts what it was asked to draw.</summary>
public sealed class NullRenderer3D : IRenderer3D
{
    /// <summary>Shapes drawn in the last frame.</summary>
    public int LastFrameShapes { get; private set; }
    int shapes;

    public void Begin(in CameraView view, in LightSetup light) => shapes = 0;
    public void DrawShape(PrimitiveShape shape, in Matrix4x4 world, Color color, string texture, bool lit) => shapes++;
    public void End() => LastFrameShapes = shapes;
}
