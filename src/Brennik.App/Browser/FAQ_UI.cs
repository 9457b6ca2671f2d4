using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Browser;

/// <summary>
/// Fills the FAQ's lists: each list's first child, named "item", is the template; the first text goes
/// into the template itself, every further one into a copy. An item with a button gets the text as its
/// click id after <see cref="FAQ.SubjectPrefix"/>, so a press names its subject.
/// </summary>
public static class FAQ_UI
{
    public const string TemplateName = "item";

    public static void FillScrollItems(SceneObject groupItems, List<string> itemsText)
    {
        Engine.Logging.Log.Info("FillScrollItems()");
        ClearItems(groupItems);
        CreateItems(groupItems, itemsText);
    }

    public static void FillQASearch(SceneObject groupItems, List<string> itemsText)
    {
        Engine.Logging.Log.Info("FillQASearch()");
        ClearItems(groupItems);
        CreateItems(groupItems, itemsText);
    }

    public static void FillQAItems(SceneObject groupItems, string search)
    {
        ClearItems(groupItems);
        CreateItems(groupItems, FAQManager.FilterFromSubject(search));
    }

    public static void CreateItems(SceneObject group, List<string> items)
    {
        if (group.Children.Count == 0) return;
        var template = group.Children[0];
        template.SetActive(items.Count > 0);
        for (int i = 0; i < items.Count; i++)
        {
            var item = i == 0 ? template : template.Instantiate();
            if (i > 0)
            {
                item.Name = "entry";
                item.SetParent(group);
            }
            var text = item.GetComponentInChildren<Text>(includeInactive: true);
            // The entry's spaces around its line break would indent the answer by one space.
            if (text != null) text.Value = items[i].Replace(" \n ", "\n", StringComparison.Ordinal);
            var button = item.GetComponent<Button>();
            if (button != null) button.Id = FAQ.SubjectPrefix + items[i];
        }
    }

    public static void ClearItems(SceneObject group)
    {
        foreach (var child in group.Children.ToList())
            if (child.Name != TemplateName) child.Destroy();
    }
}
