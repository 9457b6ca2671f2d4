namespace Brennik.Engine.Routines;

/// <summary>Something that finishes later (a web request, a bundle load); yield it to wait for it.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}
