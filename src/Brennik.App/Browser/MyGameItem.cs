using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Browser;

/// <summary>A game in the "my games" row: the icon of its registered tile; a press opens the game.</summary>
public sealed class MyGameItem : Component, IButtonReceiver
{
    public const string ClickId = "myGame";

    public SceneObject? DATAPOOL;
    public MyGames? myGames;
    public TutorialSelection? tutorialSelection;
    public ImageView? gameImage;
    public Text? gameTitle;
    public string packageID = "";

    public void Init(string _id)
    {
        packageID = _id;
        GetImageGame();
    }

    /// <summary>Takes the icon of the game's registered tile; without a tile or an icon the item keeps its plain face (logged).</summary>
    public void GetImageGame()
    {
        if (gameTitle != null) gameTitle.Value = Content.PackageList.GetPackage(packageID)?.title ?? "";
        var tile = DATAPOOL?.GetComponent<TutorialSelectionInfo>()?.FindButtonFromPackageID(packageID)
                   ?? (tutorialSelection ?? TutorialSelection.instance)?.FindButtonFromPackageID(packageID);
        if (tile?.image?.Sprite == null || gameImage == null)
        {
            Log.Info("MyGameItem: no picture for " + packageID);
            return;
        }
        gameImage.Sprite = tile.image.Sprite;
        gameImage.PreserveAspect = true;
        gameImage.Saturation = 1;
    }

    public void OnClick(string id)
    {
        if (id != ClickId) return;
        Log.Info("MyGameItem.OnClick() " + packageID);
        (myGames ?? Object.GetComponentInParent<MyGames>())?.ShowPackage(packageID);
    }
}
