namespace Brennik.Engine.Net;

/// <summary>Why a web request did not succeed.</summary>
public enum WebErrorKind
{
    /// <summary>Succeeded (a 2xx answer, the whole body received).</summary>
    None,
    /// <summary>No answer or a broken one: refused, reset, dropped mid-body, name not found.</summary>
    Transport,
    /// <summary>The server answered with a status of 300 or more (or one the request cannot use).</summary>
    Http,
    /// <summary>No bytes arrived for the idle timeout.</summary>
    Timeout,
    /// <summary>Cancelled by the caller.</summary>
    Cancelled,
    /// <summary>The network is switched off (<c>--offline</c>, <c>offline on</c>).</summary>
    Offline,
    /// <summary>The target file could not be written.</summary>
    File,
}
