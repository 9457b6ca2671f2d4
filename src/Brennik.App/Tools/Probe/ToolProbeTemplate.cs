using Brennik.App.App;
using Brennik.App.Tutorials;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using static Brennik.App.App.ScreenKit;

namespace Brennik.App.Tools.Probe;

/// <summary>
/// Builds the probe tool's template: a paper page with the entry's title (a game text), a card with
/// the probe's status lines, a "ping" button and the leave button, all wired to the
/// <see cref="ToolProbe"/> on the root. The content kit saves it into a game's template bundle.
/// </summary>
public static class ToolProbeTemplate
{
    /// <param name="name">The template's name in the game's bundle (a running copy is name + "(Clone)").</param>
    /// <param name="titleKey">Game text key of the title.</param>
    public static SceneObject Build(string name, string titleKey)
    {
        var probe = new ToolProbe();
        var status = TextOf("", 46, Walnut, TextAnchor.MiddleLeft);
        status.LineSpacing = 1.5f;
        probe.status = status;
        var cardRect = RectLayout.Fill(left: Margin, right: Margin, top: HeaderHeight + 80, bottom: 520);
        var title = TextOf("", 66, White, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.BestFit = true;
        title.MinSize = 36;
        title.MaxSize = 66;
        return new SceneObject(name)
        {
            Rect = RectLayout.Stretch,
            Components = { probe },
            Children =
            {
                new SceneObject("Background") { Rect = RectLayout.Stretch, Components = { new ImageView { Color = Paper } } },
                new SceneObject("Header")
                {
                    Rect = RectLayout.TopBand(HeaderHeight),
                    Components = { new ImageView { Color = Teal, RaycastTarget = false } },
                    Children = { new SceneObject("Title") { Rect = RectLayout.Fill(left: 60, right: 60), Components = { title, new TutorialLocaText { id = titleKey } } } },
                },
                ShadowOf(cardRect),
                CardOf("Card", cardRect, new SceneObject("Status") { Rect = RectLayout.Fill(left: 70, right: 70, top: 50, bottom: 50), Components = { status } }),
                Secondary("btnPing", ToolProbe.PingId, probe, RectLayout.BottomBand(ButtonHeight, bottom: 320, left: 130, right: 130), "TXT_PROBE_PING"),
                Primary("btnLeave", ToolProbe.LeaveId, probe, RectLayout.BottomBand(ButtonHeight, bottom: 140, left: 130, right: 130), "TXT_PROBE_LEAVE"),
            },
        };
    }
}
