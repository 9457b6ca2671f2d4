namespace Brennik.Engine.Rendering.Scene3D;

/// <summary>
/// The meshes the 3D scene draws, each one unit in size around its object's origin: a cube, a plane
/// lying in x/z facing up, a sphere, a cylinder along y, and a quad standing in x/y facing +z (cards, pictures).
/// </summary>
public enum PrimitiveShape { Box, Plane, Sphere, Cylinder, Quad }
