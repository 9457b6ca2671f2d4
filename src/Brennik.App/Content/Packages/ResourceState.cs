namespace Brennik.App.Content;

/// <summary>The state of a resource's local copy.</summary>
public enum ResourceState : int
{
    undef = 0,
    missing = 1,
    old = 2,
    downloading = 3,
    ready = 4,
    num_states = 5,
}
