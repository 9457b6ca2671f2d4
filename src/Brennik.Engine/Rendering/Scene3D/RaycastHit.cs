using System.Numerics;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Rendering.Scene3D;

/// <summary>Where a ray met a mesh: the object, its renderer, the point in the scene and the distance from the ray's origin.</summary>
public readonly record struct RaycastHit(SceneObject Object, MeshRenderer Renderer, Vector3 Point, float Distance);
