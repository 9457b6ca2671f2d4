using Brennik.Engine.Content;

namespace Brennik.ContentKit;

/// <summary>Registers the app's component types, so the kit reads and writes the same trees the app does.</summary>
public static class KitRegistries
{
    static int prepared;

    public static void Prepare()
    {
        if (Interlocked.Exchange(ref prepared, 1) != 0) return;
        ComponentTypeRegistry.Default.RegisterAssembly(typeof(Brennik.App.AppInfo).Assembly);
        AssetTypeRegistry.Default.RegisterSets(typeof(Brennik.App.AppInfo).Assembly);
    }
}
