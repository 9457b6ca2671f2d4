using Brennik.Engine.Logging;
using Brennik.Engine.Ui;

namespace Brennik.App.Browser;

/// <summary>A game in the search results: its icon (taken from its list tile) and title; a press opens the game.</summary>
public sealed class CategoryItem : Engine.Scene.Component, IButtonReceiver
{
    public const string ClickId = "openGame";

    public TutorialSelection? tutorialSelection;
    public SearchAll? searchAll;
    public string packageID = "";
    public ImageView? gameImage;
    public Text? gameTitle;

    public void Init(string _id)
    {
        packageID = _id;
        GetImageGame();
        var package = Content.PackageList.GetPackage(_id);
        if (package == null) Log.Warning("CategoryItem: " + _id + " is not in the catalogue");
        if (gameTitle != null) gameTitle.Value = package?.title ?? "";
    }

    /// <summary>Shows the icon of the game's list tile (nothing while the tile has none).</summary>
    public void GetImageGame()
    {
        var tile = (tutorialSelection ?? TutorialSelection.instance)?.FindButtonFromPackageID(packageID);
        if (gameImage == null) return;
        // A reused item must not keep the icon of the game it showed before.
        gameImage.Sprite = tile?.image?.Sprite;
        gameImage.PreserveAspect = true;
        gameImage.Saturation = 1;
    }

    public void ClickCategoryItem()
    {
        Log.Info("ClickCategoryItem");
        (searchAll ?? SearchAll.instance)?.ClickItemPackage(packageID);
    }

    public void OnClick(string id)
    {
        if (id == ClickId) ClickCategoryItem();
    }
}
