using Brennik.Engine.Scene;

namespace Brennik.App.App;

/// <summary>
/// Keeps an object that survives scene changes single: when a scene that holds it loads again, the new
/// copy switches itself off in its creation step, before any other component of that copy is created,
/// and is destroyed at the end of the frame. Put it first on the object. Copies are told apart by name.
/// </summary>
public sealed class NoSecondInstance : Component
{
    static readonly Dictionary<string, NoSecondInstance> instances = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        string key = Object.Name;
        if (instances.TryGetValue(key, out var first) && first != this && first.IsAlive)
        {
            // Deactivating from the first creation step stops the object's remaining components from
            // being created, so the copy's hooks never run.
            Object.SetActive(false);
            Object.Destroy();
            return;
        }
        instances[key] = this;
    }

    bool IsAlive => !IsDestroyed && Object != null && !Object.IsDestroyed && Object.Runtime != null;

    protected override void OnDestroy()
    {
        if (Object != null && instances.TryGetValue(Object.Name, out var registered) && registered == this)
            instances.Remove(Object.Name);
    }

    internal static void ResetStatics() => instances.Clear();
}
