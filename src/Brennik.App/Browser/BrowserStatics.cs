namespace Brennik.App.Browser;

/// <summary>The browser's statics back to their first-start values (tests run the app many times in one process).</summary>
internal static class BrowserStatics
{
    internal static void ResetAll()
    {
        TutorialSelection.instance = null;
        DynamicCategories.instance = null;
        SearchAll.instance = null;
        IconCache.Clear();
        FAQManager.ResetStatics();
        NewsSystem.ResetStatics();
        SearchModule.ResetStatics();
        FAQ.instance = null;
    }
}
