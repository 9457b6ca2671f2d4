/*
 * Looks up the game list, categories and header menu in the built scene, creates the search from
 * them, then assigns the references through which they reach one another. A component that is not
 * found only has its own assignments skipped.
 */
using Brennik.App.App;
using Brennik.Engine.Scene;

namespace Brennik.App.Browser;

/// <summary>Connects the browser's parts to the shell once the main scene's interface is built.</summary>
internal static class BrowserWiring
{
    public static void Connect(SceneObject ui, SceneObject datapool, CheckFirstInstall? firstInstall, SceneObject searchModule)
    {
        var list = ui.FindChild(ScreenID.tutorialSelection.ToString())?.GetComponent<TutorialSelection>();
        var categories = datapool.GetComponent<DynamicCategories>();
        if (list != null) list.checkFirstInstall = firstInstall;
        // Hands over the method itself; nothing is refreshed until the delegate is invoked.
        if (firstInstall != null && categories != null) firstInstall.refreshCategories = categories.RefreshCategories;
        var search = SearchPanel.Build(searchModule, list, categories);
        if (list != null)
        {
            list.searchAll = search;
            if (list.MyGames != null) list.MyGames.searchAll = search;
        }
        // Until this is set, DynamicCategories skips the keyword update after reading a category
        // file, and a heading click starts no search.
        if (categories != null) categories.searchAll = search;
        var menu = ui.FindChild(ScreenID.headerMenu.ToString())?.GetComponent<HeaderMenu>();
        if (menu != null)
        {
            menu.openSearch = _ => search.ShowModule();
            // The bar steps aside while the download panel covers the list.
            menu.downloadPackage = list?.downloadPackage?.GetComponent<Content.DownloadPackage>()?.canvasGroup?.Object;
            if (search.panel != null) menu.coveringPanels.Add(search.panel);
        }
    }
}
