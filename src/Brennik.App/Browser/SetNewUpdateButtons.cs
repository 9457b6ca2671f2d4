/*
 * Decides once, in Start, whether a game's update icon shows, by asking PackageList for the
 * package of the MyGameItem on the same object and checking its old files. The item's packageID
 * must therefore be set before Start runs.
 */
using Brennik.App.Content;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.App.Browser;

/// <summary>The update marker of a "my games" item: shown when some file of the game has a newer version.</summary>
public sealed class SetNewUpdateButtons : Component
{
    public SceneObject? iconNew;
    public SceneObject? iconUpdate;
    public bool hasUpdateAvailable;

    protected override void Awake()
    {
        iconNew?.SetActive(false);
        iconUpdate?.SetActive(false);
    }

    protected override void Start()
    {
        hasUpdateAvailable = false;
        var item = Object.GetComponent<MyGameItem>();
        // Without an item or a known package the result stays false, and both icons remain hidden
        // as Awake left them.
        var package = item == null ? null : PackageList.GetPackage(item.packageID);
        if (package != null)
        {
            var old = package.GetOldFiles();
            foreach (var file in old) Log.Info("missing: " + file);
            if (old.Count > 0)
            {
                hasUpdateAvailable = true;
                Log.Info("hasUpdateAvailable true");
            }
        }
        if (!hasUpdateAvailable) return;
        iconNew?.SetActive(false);
        iconUpdate?.SetActive(true);
    }
}
