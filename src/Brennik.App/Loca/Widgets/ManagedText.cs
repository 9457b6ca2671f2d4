using Brennik.Engine.Scene;

namespace Brennik.App.Loca;

/// <summary>Marks a text whose colour comes from the edition's text colours.</summary>
public sealed class ManagedText : Component { }
