namespace Brennik.Engine.Hosting.Scripting;

/// <summary>One action of a script: where it stands, what it says, and its parts.</summary>
public sealed record ScriptLine(int Number, string Text, string Action, IReadOnlyList<string> Args);
