/*
 * Assembles one game's content in memory: a scene bundle with the board world and a template
 * bundle with four animated steps and a test tool. Build drives everything. It paints the
 * pictures, measures the narration, lets each step method make a template and its clip to that
 * length, and then fills the content record that names those templates. GameContents calls it and
 * afterwards adds the localised bundles, writes the bytes and validates. Curves, events and steps
 * refer to objects, sounds and templates by string, so a rename has to be made on both sides.
 * RiverX and Mills are shared by the painted board and the animation, which keeps moving pieces on
 * their painted places.
 */
using System.Numerics;
using Brennik.App.Loca;
using Brennik.App.Tutorials;
using Brennik.Engine.Animation;
using Brennik.Engine.Content;
using Brennik.Engine.Rendering.Scene3D;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using static Brennik.ContentKit.Games.Props;

namespace Brennik.ContentKit.Games;

/// <summary>
/// Mill Valley, the family sample game: a river board with mills, grain cards and a market; a tutorial
/// of four chapters (the last for the River Mill expansion) in a 2–3 player and a 4 player variation,
/// with animated, text, sound and video steps; and a test tool entry for proving the tool contract.
/// </summary>
public static class MillValleyContent
{
    /// <summary>
    /// Key under which GameContents registers this builder; a sample game gets this content only if
    /// its own id equals it exactly, case included.
    /// </summary>
    public const string Id = "brennik_mill_valley";
    public const string SceneName = "MillValley";
    /// <summary>
    /// Used both as the name of the tool's template and as the feature's prefabName, so the feature
    /// finds its template.
    /// </summary>
    public const string TestToolTemplate = "mill_test_tool";

    /// <summary>
    /// Y is 0 here and the step methods add 0.3 to it. X and Z also place the painted spots in
    /// BoardPicture, so moving a mill moves both. The order matters: BoardStep drops the mills in
    /// this order, and FlowStep uses the first two.
    /// </summary>
    static readonly (string Name, uint Colour, Vector3 At)[] Mills =
    {
        ("Mill_Red", 0xC8423AFF, new Vector3(-1.6f, 0, -1.7f)),
        ("Mill_Blue", 0x3A6FC8FF, new Vector3(1.5f, 0, -0.9f)),
        ("Mill_Yellow", 0xE3B23CFF, new Vector3(-1.4f, 0, 0.9f)),
        ("Mill_Green", 0x4C9A5AFF, new Vector3(1.3f, 0, 1.8f)),
    };

    /// <summary>The river's middle line on the board: x for a given z (both in board units, -3 … 3).</summary>
    static float RiverX(float z) => 0.55f * MathF.Sin(z * 1.1f);

    public static GameBuild Build(GameSource source)
    {
        // Both names must match GameBuild.SceneFile and PrefabFile, under which the written bytes
        // are stored.
        var scene = new BundleWriter(source.Id + "_scene", "scene");
        var prefabs = new BundleWriter(source.Id + "_prefabs", "templates");

        scene.AddAsset("mill_board", AssetTypeRegistry.Picture, BoardPicture());
        scene.AddAsset("mill_card_back", AssetTypeRegistry.Picture, CardBack());
        prefabs.AddAsset("mill_card_face", AssetTypeRegistry.Picture, CardFace());
        // The clips' events ask for these sounds by the same names, "splash" and "coin". They are
        // the same in every language, so they come from the sounds folder itself and travel with
        // the templates. A file that is not there stops the build with the game and path in the
        // message.
        foreach (string effect in new[] { "splash", "coin" })
            prefabs.AddAsset(effect, Brennik.Engine.Audio.MediaAssetTypes.Sound, source.Sound(effect) ?? throw new InvalidDataException(source.Id + ": sounds/" + effect + ".ogg is missing"));

        // High and far enough that the whole board fits the width of a portrait screen.
        var tutorialCam = Camera("TutorialCam", new Vector3(0, 10.5f, 8.2f), new Vector3(0, 0, 0.5f), 48, 0xEFE3C8FF);
        var toolCam = Camera("ToolCam", new Vector3(0, 9, 0.6f), Vector3.Zero, 45, 0xEFE3C8FF);
        // Six units square and centred on the origin, so board coordinates run from -3 to 3;
        // BoardPicture divides by the same 6 to turn them into pixels.
        var board = Mesh("Board", PrimitiveShape.Plane, new Vector3(0, 0.01f, 0), new Vector3(6, 1, 6), 0xFFFFFFFF, "mill_board");
        var content = new SceneObject("MillValley")
        {
            Children =
            {
                Sun(new Vector3(-0.35f, -1f, -0.55f)),
                tutorialCam,
                toolCam,
                Mesh("Table", PrimitiveShape.Box, new Vector3(0, -0.16f, 0), new Vector3(8.5f, 0.3f, 8.5f), 0xA0764BFF),
                board,
                Deck(),
                Mesh("Market", PrimitiveShape.Box, new Vector3(-1.91f, 0.05f, 2.13f), new Vector3(1.3f, 0.08f, 0.85f), 0xD9C08CFF),
            },
        };

        // Each length is the longest recording over all languages plus half a second, rounded up,
        // so one clip outlasts the narration in each of them. A longest recording of 6.2 s gives
        // 7; with no recording the minimum of 4 gives 5. The timings in the step methods rely on
        // that lower bound of 5.
        float board1 = NarrationLength(source, "step_board");
        float water = NarrationLength(source, "step_water");
        float grind = NarrationLength(source, "step_grind");
        float end = NarrationLength(source, "step_end");
        float river = NarrationLength(source, "step_river");

        // Info starts empty and is filled further down. The same instance is later attached to the
        // scene's top object, so the validation reads the record that the scene carries.
        var build = new GameBuild
        {
            Source = source,
            Scene = scene,
            Prefabs = prefabs,
            Info = new TutorialInfo(),
            SceneObjects = [content],
        };
        AddStep(build, BoardStep(board1));
        AddStep(build, FlowStep(water, grind));
        AddStep(build, EndStep(end));
        AddStep(build, RiverStep(river));
        build.AddTemplate(TestTool());

        TutorialStep Anim(string title, int chapter, string prefab, string sound, float start = 0, bool hide = false) =>
            new() { titleID = title, chapter = chapter, prefabName = prefab, soundID = sound, startTime = start, hide = hide, type = DataType.animation };
        TutorialStep Page(string title, int chapter, string text) => new() { titleID = title, chapter = chapter, locaID = text, type = DataType.text };
        // Called once per variation, so each gets its own step objects; only the cards page
        // differs. The chapter numbers are zero-based indexes into info.chapter below. STEP_GRIND
        // starts at the water narration's length, the moment at which FlowStep starts the wheels,
        // so the two have to change together.
        TutorialStep[] Steps(TutorialStep cards) =>
        [
            Anim("STEP_BOARD", 0, "Step_Board", "step_board"),
            cards,
            Anim("STEP_WATER", 1, "Step_Flow", "step_water"),
            // The grinding continues the water's animation where it stops: one entry in the chapter list.
            Anim("STEP_GRIND", 1, "Step_Flow", "step_grind", start: water, hide: true),
            new() { titleID = "STEP_MARKET", chapter = 1, soundID = "step_market", type = DataType.sound },
            new() { titleID = "STEP_VIDEO", chapter = 2, movieID = "MOVIE_INTRO", type = DataType.video },
            Anim("STEP_END", 2, "Step_End", "step_end"),
            Anim("STEP_RIVER", 3, "Step_River", "step_river"),
        ];

        var info = build.Info;
        info.chapter = ["CH_SETUP", "CH_TURN", "CH_END", "CH_RIVER"];
        info.variations =
        [
            new TutorialVariation { editorID = "2-3 players", twoPlayers = true, threePlayers = true, steps = Steps(Page("STEP_CARDS", 0, "TEXT_CARDS")) },
            new TutorialVariation { editorID = "4 players", fourPlayers = true, steps = Steps(Page("STEP_CARDS_4", 0, "TEXT_CARDS_4")) },
        ];
        // The camera references are the very objects placed in the content tree above, not copies
        // or names.
        info.specialFeatures =
        [
            new SpecialFeatureData { locaID = "FEATURE_TUTORIAL", iconType = GfxID.btnTutorial, cameraObject = tutorialCam },
            // The tool-contract test tool.
            new SpecialFeatureData { locaID = "FEATURE_TEST_TOOL", iconType = GfxID.btnConfig, prefabName = TestToolTemplate, cameraObject = toolCam },
        ];
        info.specialObjects = [board, toolCam];
        // The record is attached before the tree is handed to the scene writer, so the scene is
        // complete when it is added.
        content.AddComponent(info);
        scene.AddScene(SceneName, [content]);

        // No step, chapter or feature above names this key, so it has to be listed by hand to be
        // known as needed.
        build.ExtraKeys.Add("CREDITS");
        foreach (string locale in Brennik.ContentKit.Build.TreeBuilder.Locales)
            build.Videos[locale] = ["001_" + locale + ".mp4", "002_" + locale + ".mp4"];
        return build;
    }

    /// <summary>The face-down grain cards; a tap makes the stack hop.</summary>
    static SceneObject Deck()
    {
        var deck = Mesh("Deck", PrimitiveShape.Box, new Vector3(2.45f, 0.09f, 2.45f), new Vector3(0.7f, 0.16f, 1f), 0x1F5E63FF, layer: 8);
        deck.AddComponent(new TapHop());
        // In the deck's own units: just above its top face, a little inside its edges.
        deck.Children.Add(Mesh("DeckTop", PrimitiveShape.Plane, new Vector3(0, 0.53f, 0), new Vector3(0.94f, 1, 0.96f), 0xFFFFFFFF, "mill_card_back"));
        return deck;
    }

    /// <summary>
    /// Stores the clip as an asset of the template bundle under its own name, next to the template
    /// whose root plays it.
    /// </summary>
    static void AddStep(GameBuild build, (SceneObject Template, AnimationClip Clip) step)
    {
        AddClip(build.Prefabs, step.Clip);
        build.AddTemplate(step.Template);
    }

    /// <summary>
    /// The roof and wheel sit in the mill's own scaled units: the wheel's offset of 0.62 becomes
    /// 0.62 × 0.42, about 0.26 board units. Keep the child name "Wheel", because the flow and river
    /// clips address it as the mill's name plus "/Wheel".
    /// </summary>
    static SceneObject Mill(string name, uint colour, Vector3 at)
    {
        var mill = Mesh(name, PrimitiveShape.Cylinder, at, new Vector3(0.42f, 0.55f, 0.42f), colour, layer: 8);
        mill.Children.Add(Mesh("Roof", PrimitiveShape.Box, new Vector3(0, 0.62f, 0), new Vector3(0.8f, 0.35f, 0.8f), 0x8C3B2EFF, euler: new Vector3(0, 45, 0)));
        mill.Children.Add(Mesh("Wheel", PrimitiveShape.Cylinder, new Vector3(0.62f, 0, 0), new Vector3(0.9f, 0.18f, 0.9f), 0x7A4E2DFF, euler: new Vector3(0, 0, 90)));
        return mill;
    }

    /// <summary>The four mills drop onto their banks one after another.</summary>
    static (SceneObject, AnimationClip) BoardStep(float length)
    {
        var clip = new AnimationClip { Name = "mill_step_board", Length = length };
        var mills = new List<SceneObject>();
        for (int i = 0; i < Mills.Length; i++)
        {
            var (name, colour, at) = Mills[i];
            var ground = at + new Vector3(0, 0.3f, 0);
            // Spreads the starts over the clip, with 0.7 s for each fall. At length 5 the mills
            // start at 0.6, 1.475, 2.35 and 3.225 s and the last lands at 3.925, before the clip
            // ends.
            float t0 = 0.6f + i * (length - 1.5f) / Mills.Length, t1 = t0 + 0.7f;
            clip.Curve(name, "position", Key(0, ground + new Vector3(0, 4, 0)), Key(t0, ground + new Vector3(0, 4, 0)), Key(t1, ground), Key(length, ground));
            clip.Event(t1, nameof(TutorialSoundPlayer.PlaySound), "coin");
            // Built at the height of the curve's first key, so the template's saved pose agrees
            // with the clip at time 0.
            mills.Add(Mill(name, colour, ground + new Vector3(0, 4, 0)));
        }
        return (Step("Step_Board", clip, mills.ToArray()), clip);
    }

    /// <summary>Drops ride the river to the mills (the water step), then the wheels turn and sacks fill (the grinding step).</summary>
    static (SceneObject, AnimationClip) FlowStep(float water, float grind)
    {
        // One clip covers two tutorial steps: the first plays from 0, the second from the time
        // given by water.
        float length = water + grind;
        var clip = new AnimationClip { Name = "mill_step_flow", Length = length };
        var pieces = new List<SceneObject>();
        for (int i = 0; i < 5; i++)
        {
            string name = "Drop_" + i;
            // Drops leave 0.6 s apart and each travels for water - 2.8 seconds, so water must
            // exceed 2.8. The last starts at 2.7 and arrives at water - 0.1, just before the
            // grinding part begins.
            float start = 0.3f + i * 0.6f, stop = start + water - 2.8f;
            // The drop waits below the table and comes up to the river's surface by its start
            // time.
            var keys = new List<Keyframe> { Key(0, new Vector3(RiverX(-3), -0.5f, -3)), Key(start, new Vector3(RiverX(-3), 0.12f, -3)) };
            for (int k = 1; k <= 6; k++)
            {
                // One key per board unit, z from -2 to 3, makes the straight pieces between keys
                // follow the river's curve.
                float z = -3 + k;
                keys.Add(Key(start + (stop - start) * k / 6, new Vector3(RiverX(z), 0.12f, z)));
            }
            // Holds the drop at the river's end through the whole grinding part.
            keys.Add(Key(length, new Vector3(RiverX(3), 0.12f, 3)));
            clip.Curve(name, "position", keys.ToArray());
            pieces.Add(Mesh(name, PrimitiveShape.Sphere, new Vector3(RiverX(-3), -0.5f, -3), new Vector3(0.2f), 0x8EC3F0FF));
        }
        clip.Event(water - 0.6f, nameof(TutorialSoundPlayer.PlaySound), "splash");
        for (int i = 0; i < 2; i++)
        {
            var (name, colour, at) = Mills[i];
            string mill = name;
            // Z stays at 90, the tilt Mill gives the wheel, while X makes two full turns. The key
            // at water keeps the wheel still until the grinding part starts.
            clip.Curve(mill + "/Wheel", "rotation", Key(0, new Vector3(0, 0, 90)), Key(water, new Vector3(0, 0, 90)), Key(length, new Vector3(720, 0, 90)));
            pieces.Add(Mill(mill, colour, at + new Vector3(0, 0.3f, 0)));
            string sack = "Sack_" + i;
            var sackAt = at + new Vector3(-0.7f, 0.15f, 0.4f);
            // Sack 0 grows from water + 1 to water + 1.5 and sack 1 a second later. Both are full
            // by water + 2.5, well inside the grinding part, which lasts at least 5 s.
            clip.Curve(sack, "scale", Key(0, Vector3.Zero), Key(water + 1 + i, Vector3.Zero), Key(water + 1.5f + i, new Vector3(0.3f, 0.3f, 0.3f)), Key(length, new Vector3(0.3f, 0.3f, 0.3f)));
            pieces.Add(Mesh(sack, PrimitiveShape.Box, sackAt, Vector3.Zero, 0xEADBB8FF));
        }
        return (Step("Step_Flow", clip, pieces.ToArray()), clip);
    }

    /// <summary>Coins stack up beside the market while a grain card turns face up.</summary>
    static (SceneObject, AnimationClip) EndStep(float length)
    {
        var clip = new AnimationClip { Name = "mill_step_end", Length = length };
        var pieces = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            string name = "Coin_" + i;
            var rest = new Vector3(-2.3f, 0.14f + i * 0.07f, 1.2f);
            // Coins fall 0.45 s apart, from 0.5 to 2.75 s, whatever the clip's length; the last
            // lands at 3.1, within the minimum of 5.
            float t = 0.5f + i * 0.45f;
            clip.Curve(name, "position", Key(0, rest + new Vector3(0, 3, 0)), Key(t, rest + new Vector3(0, 3, 0)), Key(t + 0.35f, rest), Key(length, rest));
            // Only every second landing sounds: coins 1, 3 and 5, at 1.3, 2.2 and 3.1 s.
            if (i % 2 == 1) clip.Event(t + 0.35f, nameof(TutorialSoundPlayer.PlaySound), "coin");
            pieces.Add(Mesh(name, PrimitiveShape.Cylinder, rest + new Vector3(0, 3, 0), new Vector3(0.38f, 0.06f, 0.38f), 0xE8B93AFF, layer: 8));
        }
        // The card turns for 0.8 s from the middle of the clip, so from 2.5 to 3.3 at length 5.
        // The first key repeats the rotation the card is built with below.
        clip.Curve("Card", "rotation", Key(0, new Vector3(-90, 0, 180)), Key(length * 0.5f, new Vector3(-90, 0, 180)), Key(length * 0.5f + 0.8f, new Vector3(-90, 0, 0)), Key(length, new Vector3(-90, 0, 0)));
        pieces.Add(Mesh("Card", PrimitiveShape.Quad, new Vector3(-1.0f, 0.3f, 2.4f), new Vector3(0.75f, 1.05f, 1), 0xFFFFFFFF, "mill_card_face", layer: 8, euler: new Vector3(-90, 0, 180), lit: false));
        return (Step("Step_End", clip, pieces.ToArray()), clip);
    }

    /// <summary>The river mill rises in the middle of the stream and its wheel turns.</summary>
    static (SceneObject, AnimationClip) RiverStep(float length)
    {
        var clip = new AnimationClip { Name = "mill_step_river", Length = length };
        var at = new Vector3(RiverX(0), 0.3f, 0);
        clip.Curve("RiverMill", "position", Key(0, at - new Vector3(0, 1.2f, 0)), Key(1.5f, at), Key(length, at));
        // The wheel waits until the mill has risen at 1.5 s, then makes two and a half turns (900
        // degrees) in the time left.
        clip.Curve("RiverMill/Wheel", "rotation", Key(0, new Vector3(0, 0, 90)), Key(1.5f, new Vector3(0, 0, 90)), Key(length, new Vector3(900, 0, 90)));
        clip.Event(1.5f, nameof(TutorialSoundPlayer.PlaySound), "splash");
        return (Step("Step_River", clip, Mill("RiverMill", 0xF2EEE4FF, at - new Vector3(0, 1.2f, 0))), clip);
    }

    /// <summary>The tool-contract test tool: the probe that shows what the player did to it.</summary>
    static SceneObject TestTool() => Brennik.App.Tools.Probe.ToolProbeTemplate.Build(TestToolTemplate, "FEATURE_TEST_TOOL");

    // ---------------------------------------------------------------- pictures

    static byte[] BoardPicture()
    {
        const int s = 512;
        var p = new Painter(s, s, 0x9CC983FF);
        // Patches of radius 22, 28 or 34, scattered by fixed multipliers so that each build paints
        // the same picture. Those reaching past the border are simply cut off, since Fill visits
        // only pixels of the canvas.
        for (int i = 0; i < 9; i++) p.Circle(40 + (i * 157) % s, 30 + (i * 211) % s, 22 + i % 3 * 6, 0x8DBB74FF);
        // The river runs from the top edge to the bottom edge (board z -3 … 3 maps to picture y 0 … 512).
        Func<float, float> riverY = y => s / 2f + RiverX((y / s - 0.5f) * 6) / 6 * s;
        // The river gives x for each y, while Painter.Band expects y for each x, so the distance
        // is measured sideways here. The half width of 34 pixels makes a stream about 0.8 board
        // units wide.
        p.Fill((x, y) => Math.Clamp(0.5f - (MathF.Abs(x - riverY(y)) - 34), 0, 1), 0x3A7BD5FF);
        // A thin light streak that sways up to 8 pixels around the middle line, and so stays
        // inside the river.
        p.Fill((x, y) => Math.Clamp(0.5f - (MathF.Abs(x - riverY(y) + 8 * MathF.Sin(y / 23f)) - 5), 0, 1), 0x6FA2E4FF);
        foreach (var (_, colour, at) in Mills)
        {
            // Board units to pixels: -3 becomes 0 and 3 becomes 512. Mill_Red at x -1.6, z -1.7
            // lands at about (119, 111).
            float cx = (at.X / 6 + 0.5f) * s, cy = (at.Z / 6 + 0.5f) * s;
            p.Circle(cx, cy, 30, 0xF4EBD2FF).Ring(cx, cy, 30, 5, colour);
        }
        // Ground for the scene's Market box: its centre (93, 438) is the box's x -1.91, z 2.13 in
        // pixels, and it shows slightly around the box. Move both together.
        p.Rect(36, 400, 150, 476, 12, 0xE6D2A4FF);
        return p.ToPng();
    }

    static byte[] CardFace()
    {
        var p = new Painter(128, 180, 0xFBF4E6FF);
        // The smaller rectangle in the background colour leaves a yellow frame 6 pixels wide.
        p.Rect(6, 6, 122, 174, 10, 0xE3B23CFF).Rect(12, 12, 116, 168, 8, 0xFBF4E6FF);
        // The stalk: soft at its sides, cut hard at y 50 and 150. It is painted before the grains
        // so that they cover it.
        p.Fill((x, y) => Math.Clamp(0.5f - (MathF.Abs(x - 64) - 2.5f), 0, 1) * (y > 50 && y < 150 ? 1 : 0), 0x9C7A2BFF);
        for (int i = 0; i < 5; i++)
        {
            float y = 60 + i * 17;
            p.Circle(54, y, 9, 0xD9A23BFF).Circle(74, y + 7, 9, 0xD9A23BFF);
        }
        return p.ToPng();
    }

    static byte[] CardBack()
    {
        var p = new Painter(128, 180, 0x1F5E63FF);
        p.Rect(8, 8, 120, 172, 10, 0x2B767CFF);
        // The circle fills the gear's hole, whose radius is 38 × 0.28, about 10.6, with the border
        // colour. That is also the colour of the Deck box, so the top picture blends into its
        // sides.
        p.Gear(64, 90, 38, 8, 0xF4EBD2FF).Circle(64, 90, 10, 0x1F5E63FF);
        return p.ToPng();
    }
}
