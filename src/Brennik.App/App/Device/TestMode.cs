namespace Brennik.App.App;

/// <summary>Which catalogue the app reads: the normal one, or the content server's test folder.</summary>
public enum TestMode
{
    none = 0,
    /// <summary>Internal test.</summary>
    quillon = 1,
    /// <summary>The publisher's test.</summary>
    norvale = 2,
}
