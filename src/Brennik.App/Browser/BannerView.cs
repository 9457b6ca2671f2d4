using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using static Brennik.App.Loca.BrennikTheme;

namespace Brennik.App.Browser;

/// <summary>The news banner row at the top of the list: the picture, a thin frame, and the whole row as the tap target.</summary>
internal static class BannerView
{
    public static SceneObject Build(NewsSystem news)
    {
        var image = new ImageView { Color = White, PreserveAspect = true, RaycastTarget = false };
        var layout = new LayoutElement { PreferredHeight = 0 };
        var row = new SceneObject("Banner")
        {
            Rect = new RectLayout(),
            Components = { new ImageView { Color = BrowserKit.Clear }, new Button { Id = NewsSystem.ClickId, Receiver = news }, layout },
            Children = { new SceneObject("Picture") { Rect = RectLayout.Stretch, Components = { image } } },
        };
        row.Components.Add(new UpdateBannerSize { bannerImage = image, layout = layout });
        news.banners = new[] { image };
        news.bannerObject = row;
        row.SetActive(false);
        return row;
    }
}
