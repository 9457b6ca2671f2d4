using System.Numerics;
using Raylib_cs;

namespace Brennik.Engine.Rendering.Scene3D;

/// <summary>
/// What a camera sees from: position, the point looked at, up, the vertical field of view in degrees and
/// the shape (width / height) of the screen it is drawn on, which is the app's screen, not the window.
/// </summary>
public readonly record struct CameraView(Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfView, float Aspect);

/// <summary>A directional light: the direction it shines along, its colour times intensity, and the ambient colour.</summary>
public readonly record struct LightSetup(Vector3 Direction, Vector3 Color, Vector3 Ambient);

/// <summary>
/// Draws the 3D scene for one camera between <see cref="Begin"/> and <see cref="End"/>. The window's
/// implementation draws with Raylib; the headless one only counts, so the same pass runs in tests.
/// </summary>
public interface IRenderer3D
{
    void Begin(in CameraView view, in LightSetup light);
    void DrawShape(PrimitiveShape shape, in Matrix4x4 world, Color color, string texture, bool lit);
    void End();
}
