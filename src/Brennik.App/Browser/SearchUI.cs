using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Browser;

/// <summary>Fills a list whose first child, named "item", is the template: the first text goes into it, each further one into a copy.</summary>
public static class SearchUI
{
    public const string TemplateName = "item";

    public static void FillScrollItems(SceneObject groupItems, List<string> itemsText)
    {
        Engine.Logging.Log.Info("FillScrollItems()");
        ClearItems(groupItems);
        CreateItems(groupItems, itemsText);
    }

    public static void CreateItems(SceneObject group, List<string> items)
    {
        if (group.Children.Count == 0) return;
        var template = group.Children[0];
        for (int i = 0; i < items.Count; i++)
        {
            var item = i == 0 ? template : template.Instantiate();
            if (i > 0)
            {
                item.Name = "entry";
                item.SetParent(group);
            }
            var text = item.GetComponentInChildren<Text>(includeInactive: true);
            if (text != null) text.Value = items[i];
            var button = item.GetComponent<Button>();
            if (button != null) button.Id = SearchModule.TitlePrefix + items[i];
        }
    }

    /// <summary>Removes every item but the template.</summary>
    public static void ClearItems(SceneObject group)
    {
        foreach (var child in group.Children.ToList())
            if (child.Name != TemplateName) child.Destroy();
    }
}
