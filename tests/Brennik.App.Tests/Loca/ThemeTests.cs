/*
 * Checks the theme data and the interface parts that read it: that the shared set fills each
 * graphic and text slot, what is returned and logged when a slot is missing, and which edition
 * markers leave their object active. The last two tests add a "_ui_system" object with a UISystem
 * to a headless AppRun, since UISystem's static members answer from that running system.
 */
using Brennik.App.App;
using Brennik.App.Loca;
using Brennik.App.Tests.App;
using Brennik.Engine.Scene;

namespace Brennik.App.Tests.Loca;

public class ThemeTests
{
    [Fact]
    public void The_brennik_edition_has_a_graphic_for_every_slot_and_a_colour_for_every_text_slot()
    {
        var set = BrennikTheme.Shared;
        Assert.Equal(Brennik.App.App.AppMode.brennik, set.mode);
        foreach (var id in Enum.GetValues<GfxID>().Where(i => i != GfxID.undef))
            Assert.True(set.Find(id) != null, "no graphic for " + id);
        foreach (var id in Enum.GetValues<TextID>().Where(i => i != TextID.undef))
            Assert.Contains(set.textData, t => t.id == id);
    }

    [Fact]
    public void A_missing_graphic_is_logged_by_the_set_and_shown_as_the_pink_placeholder()
    {
        using var run = new AppRun(loadScenes: false);
        var pink = BrennikTheme.CreatePinkSprite();
        // Only btnHome is filled and no text data is given, so the lookups of btnDice and subtitle
        // below both miss.
        var set = new GfxSet { gfxData = new[] { new Gfx { id = GfxID.btnHome, sprite = BrennikTheme.Shared.Find(GfxID.btnHome) } } };
        run.Runtime.Add(new SceneObject("_ui_system") { Components = { new UISystem { gfxSet = set, pinkSprite = pink } } });

        // The set itself answers null and logs; only UISystem.GetSprite turns the miss into the
        // placeholder.
        Assert.Null(set.GetSprite(GfxID.btnDice));
        Assert.True(AppRun.LogHas("GfxSet GetSprite - btnDice not found"));
        Assert.Same(pink, UISystem.GetSprite(GfxID.btnDice));
        Assert.Same(set.gfxData[0].sprite, UISystem.GetSprite(GfxID.btnHome));
        // A missing colour has no null to signal it: the set answers opaque black, and only the
        // log tells it from a real black.
        Assert.Equal(new System.Numerics.Vector4(0, 0, 0, 1), set.GetColor(TextID.subtitle));
        Assert.True(AppRun.LogHas("GfxSet GetColor - subtitle not found"));
    }

    /// <summary>
    /// A marked object is shown when visibleMode covers the running brennik edition and
    /// invisibleMode does not. With all and brennik both cover it and hiding wins; with all and
    /// kelvar only the first does, so the object stays.
    /// </summary>
    [Theory]
    [InlineData(VisibilityMode.all, VisibilityMode.none, true)]
    [InlineData(VisibilityMode.brennik, VisibilityMode.none, true)]
    [InlineData(VisibilityMode.kelvar, VisibilityMode.none, false)]
    [InlineData(VisibilityMode.standard, VisibilityMode.none, false)]
    [InlineData(VisibilityMode.all, VisibilityMode.brennik, false)]
    [InlineData(VisibilityMode.all, VisibilityMode.kelvar, true)]
    [InlineData(VisibilityMode.brennik, VisibilityMode.all, false)]
    [InlineData(VisibilityMode.none, VisibilityMode.none, false)]
    public void Edition_markers_are_evaluated_once_when_the_interface_is_created(VisibilityMode visible, VisibilityMode invisible, bool shown)
    {
        using var run = new AppRun(loadScenes: false);
        var marked = new SceneObject("marked") { Components = { new ManagedVisibility { visibleMode = visible, invisibleMode = invisible } } };
        var deep = new SceneObject("deep") { Components = { new ManagedVisibility { visibleMode = visible, invisibleMode = invisible } } };
        var hiddenParent = new SceneObject("hiddenParent") { Children = { deep } };
        // Switched off before it joins the scene, so "deep" is never active in the hierarchy and
        // its marker must be found another way. ActiveSelf is read below because it ignores the
        // parent's state.
        hiddenParent.SetActive(false);
        run.Runtime.Add(new SceneObject("_ui_system") { Children = { marked, hiddenParent }, Components = { new UISystem() } });
        Assert.Equal(shown, marked.ActiveSelf);
        Assert.Equal(shown, deep.ActiveSelf); // markers below inactive objects count too
        Assert.Equal(Brennik.App.App.AppMode.brennik, UISystem.appMode);
    }
}
