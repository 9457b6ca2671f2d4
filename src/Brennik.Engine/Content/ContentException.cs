namespace Brennik.Engine.Content;

/// <summary>Bad content, carried inside the content code only; the public entry points turn it into an error text.</summary>
internal sealed class ContentException(string message) : Exception(message);
