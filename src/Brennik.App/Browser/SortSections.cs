using Brennik.Engine.Scene;

namespace Brennik.App.Browser;

/// <summary>
/// Keeps the list's fixed rows first: the banner, then "my games" when it holds games, then the
/// catalogue's named sections; every other child keeps its order behind them. Runs every frame but only
/// moves a child that is out of place.
/// </summary>
public sealed class SortSections : Component
{
    public MyGames? myGames;
    public string[] mySortOrder1 = { "Banner", "family", "brennik", "kelvar" };
    public string[] mySortOrder2 = { "Banner", "MyGames", "family", "brennik", "kelvar" };

    /// <summary>The list's closing row, kept behind every section.</summary>
    public const string FooterName = "Footer";

    protected override void LateUpdate() => Sort();

    public void Sort()
    {
        var order = myGames != null && myGames.MyGAmesCount != 0 ? mySortOrder2 : mySortOrder1;
        int position = 0;
        var children = Object.Children;
        foreach (var name in order)
        {
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (child.Name != name) continue;
                if (i != position) child.SetSiblingIndex(position);
                position++;
            }
        }
        int last = children.Count - 1;
        for (int i = 0; i < last; i++)
            if (children[i].Name == FooterName)
            {
                children[i].SetAsLastSibling();
                break;
            }
    }
}
