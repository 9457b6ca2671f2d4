using Brennik.Engine.Scene;

namespace Brennik.App.Loca;

/// <summary>Marks an image whose picture comes from the edition's themed graphics.</summary>
public sealed class ManagedGfx : Component { }
