namespace Brennik.App.Content;

/// <summary>How one attempt at a file ended, as the queue acts on it.</summary>
public enum AttemptOutcome
{
    /// <summary>Still running, or its routine ended without saying (it threw): the queue counts that as failed.</summary>
    None = 0,
    /// <summary>The file passed its check and is in place.</summary>
    Arrived,
    /// <summary>The attempt failed; the next one follows after a pause, until the attempts are used up.</summary>
    Failed,
    /// <summary>The network went away; the next attempt starts as soon as it is back, without a pause.</summary>
    WentOffline,
    /// <summary>The file left the queue meanwhile (<c>CancelAll</c>); nothing more is reported.</summary>
    Dropped,
}
