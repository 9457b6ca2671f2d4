using System.Numerics;
using Brennik.App.App;
using Brennik.App.Content;
using Brennik.App.Loca;

using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using static Brennik.App.Browser.BrowserKit;
using static Brennik.App.Loca.BrennikTheme;

namespace Brennik.App.Browser;

/// <summary>
/// The game list's tree: below the header bar (drawn by the header menu) a scrolling column with the
/// news banner, the "my games" row and the category sections; the hidden reference sections; and the
/// download panel in front. <paramref name="logic"/> is the always-active object that carries the
/// category view and the tile registry ("DATAPOOL"), whose work must go on while the list is hidden.
/// </summary>
internal static class TutorialSelectionScreen
{
    public const float SidePadding = 40;

    public static SceneObject Build(SceneObject logic, CheckFirstInstall? firstInstall)
    {
        var screen = new TutorialSelection { checkFirstInstall = firstInstall };
        var root = ScreenKit.Root(ScreenID.tutorialSelection, screen, out var area);

        var content = Column("Content", 36, new Padding(SidePadding, SidePadding, 36, 120));
        var myGames = new MyGames();
        var sort = new SortSections { myGames = myGames };
        content.Components.Add(sort);
        var news = new NewsSystem();
        logic.Components.Add(news);
        content.Children.Add(BannerView.Build(news));
        var myGamesRow = MyGamesView.Build(myGames);
        content.Children.Add(myGamesRow);
        content.Children.Add(Footer(screen));
        var scrollObj = VerticalScroll("Scroll View", RectLayout.Fill(top: MainScene.HeaderHeight), content, out var scroll);
        var lastPosition = new TutorialSelectionLastPosition { scrollGroup = content };
        root.Components.Add(lastPosition);
        var group = new WidgetGroup();
        root.Components.Add(group);
        screen.group = group;
        root.Components.Add(myGames);

        var referenceSections = new SceneObject("PackageSections") { Rect = RectLayout.Stretch };
        referenceSections.SetActive(false);
        var sectionTemplate = SectionView.Build();
        sectionTemplate.SetActive(false);
        referenceSections.Children.Add(sectionTemplate);

        var panel = DownloadPackage.Build(screen);
        area.Children.Add(scrollObj);
        area.Children.Add(referenceSections);
        area.Children.Add(panel);

        var info = logic.GetComponent<TutorialSelectionInfo>() ?? new TutorialSelectionInfo();
        if (info.Object == null) logic.Components.Add(info);
        var categories = new DynamicCategories
        {
            DATAPOOL = logic, tutorialSelection = screen, groupSections = content, prefabSection = sectionTemplate,
        };
        logic.Components.Add(categories);

        screen.sectionPrefab = sectionTemplate;
        screen.buttonPrefab = sectionTemplate.FindChild("Tile");
        screen.contentParent = referenceSections;
        screen.scrollContent = content;
        screen.scrollRect = scroll;
        screen.lastPosition = lastPosition;
        screen.downloadPackage = panel;
        screen.dynamicCategories = categories;
        screen.MyGames = myGames;
        myGames.tutorialSelection = screen;
        myGames.dynamicCategories = categories;
        myGames.DATAPOOL = logic;
        scroll.DragChanged += screen.OnDragChange;
        return root;
    }

    /// <summary>The end of the list: the publisher's address, which the screen's "logo" command opens.</summary>
    static SceneObject Footer(TutorialSelection screen)
    {
        var label = Label("Text", RectLayout.Stretch, 30, Teal, TextAnchor.MiddleCenter, FontStyle.Bold, "TXT_LIST_FOOTER");
        var footer = new SceneObject(SortSections.FooterName)
        {
            Rect = new RectLayout(),
            Components = { new ImageView { Color = BrowserKit.Clear }, new Button { Id = "logo", Receiver = screen }, new LayoutElement { PreferredHeight = 90 } },
            Children = { label },
        };
        footer.SetActive(false);
        return footer;
    }
}
