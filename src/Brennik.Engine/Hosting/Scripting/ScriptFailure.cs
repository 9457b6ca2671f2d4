namespace Brennik.Engine.Hosting.Scripting;

/// <summary>Thrown by a script action to fail the run with a reason.</summary>
public sealed class ScriptFailure(string reason) : Exception(reason);
