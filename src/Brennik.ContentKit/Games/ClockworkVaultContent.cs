/*
 * Assembles one sample game in memory as a GameBuild with a scene bundle, a template bundle and
 * the tutorial data that ties them together. Build first puts sounds and pictures into the scene
 * bundle, then makes the scene tree that refers to them, then the animated step and the timer
 * template, and last fills in the tutorial info and hands the finished tree to the scene writer.
 * Parts are joined either by sharing the same object instance or by matching names, so a rename or
 * a copied object has to be followed through to the other end.
 */
using System.Numerics;
using Brennik.App.Loca;
using Brennik.App.Tools.Timers;
using Brennik.App.Tutorials;
using Brennik.Engine.Animation;
using Brennik.Engine.Audio;
using Brennik.Engine.Content;
using Brennik.Engine.Rendering.Scene3D;
using Brennik.Engine.Scene;
using static Brennik.ContentKit.Games.Props;

namespace Brennik.ContentKit.Games;

/// <summary>
/// The Clockwork Vault, the escape-room sample game: a vault with a safe and gears, a one-chapter
/// tutorial, and the countdown timer with its data object "TimerData" (two sound players, two short
/// atmosphere loops, bell times within a minute, a fanfare, two questions) and its template.
/// </summary>
public static class ClockworkVaultContent
{
    public const string Id = "brennik_clockwork_vault";
    public const string SceneName = "ClockworkVault";

    /// <summary>Loops and bells kept short, so a test plays every phase in about a minute.</summary>
    public static readonly float[] LoopDurations = [20, 20];
    public static readonly float[] GongTimes = [30, 45, 60];

    /// <summary>
    /// Throws InvalidDataException when one of the four timer sounds is missing or cannot be read,
    /// since the timer data below needs real clips. Text keys and recordings per language are not
    /// looked at here; ContentValidator.Check reports those from the returned build.
    /// </summary>
    public static GameBuild Build(GameSource source)
    {
        var scene = new BundleWriter(source.Id + "_scene", "scene");
        var prefabs = new BundleWriter(source.Id + "_prefabs", "templates");

        // The timer's sounds travel with the scene: its data object refers to them, and the scene bundle is read first.
        AudioClip Sound(string id)
        {
            var bytes = source.Sound(id) ?? throw new InvalidDataException(source.Id + ": sounds/" + id + ".ogg is missing");
            var clip = AudioClip.FromBytes(id, bytes) ?? throw new InvalidDataException(source.Id + ": sounds/" + id + ".ogg does not read");
            // The clip is registered under its id together with the raw bytes, and the same
            // instance is returned, so what the timer data refers to is also an asset of the scene
            // bundle.
            scene.AddAsset(id, MediaAssetTypes.Sound, bytes, clip);
            return clip;
        }
        var loops = new[] { Sound("loop_1"), Sound("loop_2") };
        var gong = Sound("gong");
        var fanfare = Sound("fanfare");
        // The background is decoded because the timer data holds the picture object itself. The
        // clock face is added as bytes only, since the Clock mesh refers to it by the name
        // "vault_clock".
        var background = PictureAsset.Decode("vault_background", Background());
        scene.AddAsset(background.Name, AssetTypeRegistry.Picture, background.Data, background);
        scene.AddAsset("vault_clock", AssetTypeRegistry.Picture, ClockFace());

        var tutorialCam = Camera("TutorialCam", new Vector3(0, 3.6f, 8.4f), new Vector3(0, 1.2f, 0), 55, 0x2A1F21FF);
        // These two objects are used twice: as children of the timer data object and, through
        // their AudioSource components, in its audioSources array. Both uses must keep the same
        // instances.
        var sources = new[] { new SceneObject("Source0") { Components = { new AudioSource() } }, new SceneObject("Source1") { Components = { new AudioSource() } } };
        var timerData = new SceneObject(KelvarTimerData.ObjectName) { Children = { sources[0], sources[1] } };
        timerData.AddComponent(new KelvarTimerData
        {
            backgroundImage = background,
            audioSources = sources.Select(s => s.GetComponent<AudioSource>()).ToArray(),
            loopSounds = loops,
            loopDurations = LoopDurations,
            gong = gong,
            gongTimes = GongTimes,
            fanfare = fanfare,
            questionInfos =
            [
                new QuestionInfo { locaID = "TIMER_QUESTION_1", starsYes = 1, starsNo = 0 },
                new QuestionInfo { locaID = "TIMER_QUESTION_2", starsYes = 1, starsNo = 0 },
            ],
        });

        // tutorialCam and timerData are placed in this tree and are also named by the tutorial
        // info further down, so the instances here and there have to stay the same.
        var content = new SceneObject(SceneName)
        {
            Children =
            {
                Sun(new Vector3(0.3f, -1f, -0.6f)),
                tutorialCam,
                Mesh("Floor", PrimitiveShape.Plane, Vector3.Zero, new Vector3(12, 1, 12), 0x3D2C2EFF),
                Mesh("BackWall", PrimitiveShape.Box, new Vector3(0, 2, -2.2f), new Vector3(9, 4, 0.2f), 0x4A3A3CFF),
                Mesh("Safe", PrimitiveShape.Box, new Vector3(0, 1, -1.2f), new Vector3(2, 2, 1.4f), 0x6B6F73FF, layer: 8),
                Mesh("SafeDoor", PrimitiveShape.Box, new Vector3(0, 1, -0.48f), new Vector3(1.6f, 1.6f, 0.06f), 0x7E8388FF),
                Mesh("Dial", PrimitiveShape.Cylinder, new Vector3(0.2f, 1.15f, -0.42f), new Vector3(0.55f, 0.08f, 0.55f), 0xC9A227FF, layer: 8, euler: new Vector3(90, 0, 0)),
                Mesh("Handle", PrimitiveShape.Box, new Vector3(-0.5f, 1, -0.4f), new Vector3(0.12f, 0.6f, 0.1f), 0xC9A227FF),
                Mesh("Shelf", PrimitiveShape.Box, new Vector3(1.95f, 1.55f, -1.8f), new Vector3(1.1f, 0.08f, 0.5f), 0x5A4336FF),
                Mesh("Book", PrimitiveShape.Box, new Vector3(1.75f, 1.82f, -1.8f), new Vector3(0.16f, 0.46f, 0.36f), 0x7A2E2EFF),
                Mesh("Candle", PrimitiveShape.Cylinder, new Vector3(2.2f, 1.75f, -1.8f), new Vector3(0.14f, 0.32f, 0.14f), 0xF2EEE4FF),
                Mesh("Clock", PrimitiveShape.Quad, new Vector3(-1.9f, 2.95f, -2.08f), new Vector3(1.3f, 1.3f, 1), 0xFFFFFFFF, "vault_clock", lit: false),
                timerData,
            },
        };

        var build = new GameBuild { Source = source, Scene = scene, Prefabs = prefabs, Info = new TutorialInfo(), SceneObjects = [content] };
        // The narration's length sets the animation's length, so picture and voice end together;
        // the id must be the soundID of the step that shows this template.
        float length = NarrationLength(source, "step_vault");
        var (step, clip) = VaultStep(length);
        AddClip(prefabs, clip);
        build.AddTemplate(step);
        build.AddTemplate(KelvarTimerTemplate.Build());

        // This is the same TutorialInfo object the build already holds, so filling it in here also
        // fills build.Info, which the validator reads.
        var info = build.Info;
        info.chapter = ["CH_VAULT"];
        info.variations =
        [
            new TutorialVariation
            {
                editorID = "1-5 players", onePlayer = true, twoPlayers = true, threePlayers = true, fourPlayers = true, fivePlayers = true,
                steps =
                [
                    new TutorialStep { titleID = "STEP_VAULT", prefabName = "Step_Vault", soundID = "step_vault", type = DataType.animation },
                    new TutorialStep { titleID = "STEP_CLOCK", locaID = "TEXT_CLOCK", type = DataType.text },
                ],
            },
        ];
        // The first entry points at a camera in the scene, the second at a template by name; the
        // timer's name comes from KelvarTimerTemplate, so the entry follows a rename there.
        info.specialFeatures =
        [
            new SpecialFeatureData { locaID = "FEATURE_TUTORIAL", iconType = GfxID.btnTutorial, cameraObject = tutorialCam },
            new SpecialFeatureData { locaID = "FEATURE_TIMER", iconType = GfxID.btnTimer, prefabName = KelvarTimerTemplate.Name },
        ];
        info.specialObjects = [timerData];
        // The filled-in info is attached to the root before AddScene, so the tree handed to the
        // scene writer already carries it.
        content.AddComponent(info);
        scene.AddScene(SceneName, [content]);

        // No step or feature above names this key, so it is listed here to have the validator look
        // for it in each language.
        build.ExtraKeys.Add("CREDITS");
        // Every language gets an empty video list, because this game ships none; a step of type
        // video would then be reported by the validator.
        foreach (string locale in Brennik.ContentKit.Build.TreeBuilder.Locales) build.Videos[locale] = [];
        return build;
    }

    /// <summary>The gears turn and the safe's dial spins while the narration sets the scene.</summary>
    static (SceneObject, AnimationClip) VaultStep(float length)
    {
        // The curves find their gears by object name, so the name given to Curve and the one given
        // to Gear must match. The last gear lands at 1 + 3 * 0.6 = 2.8, so the key times rise in
        // order only if length is above that.
        var clip = new AnimationClip { Name = "vault_step", Length = length };
        var gears = new List<SceneObject>();
        for (int i = 0; i < 4; i++)
        {
            string name = "Gear_" + i;
            // Spreads the gears along x at -1.8, -0.6, 0.6 and 1.8, with z switching between 0.9
            // and 1.4.
            var at = new Vector3(-1.8f + i * 1.2f, 0.08f, 0.9f + (i % 2) * 0.5f);
            // Neighbours turn in opposite directions, as meshing gears do; 540 degrees is one and
            // a half turns over the whole clip.
            float sign = i % 2 == 0 ? 1 : -1;
            // Each gear waits 2.5 above its place, then drops within half a time unit, 0.6 after
            // the one before: gear 0 from 0.5 to 1, gear 1 from 1.1 to 1.6. The final key holds it
            // there until the end.
            clip.Curve(name, "position", Key(0, at + new Vector3(0, 2.5f, 0)), Key(0.5f + i * 0.6f, at + new Vector3(0, 2.5f, 0)), Key(1f + i * 0.6f, at), Key(length, at));
            clip.Curve(name, "rotation", Key(0, Vector3.Zero), Key(length, new Vector3(0, sign * 540, 0)));
            // The gear is built at the raised position of its first key. Sizes go down from 0.8 to
            // 0.5.
            gears.Add(Gear(name, at + new Vector3(0, 2.5f, 0), 0.8f - i * 0.1f));
        }
        return (Step("Step_Vault", clip, gears.ToArray()), clip);
    }

    /// <summary>A brass gear: a disc with eight teeth and a dark hub, all turning with the disc.</summary>
    static SceneObject Gear(string name, Vector3 at, float size)
    {
        // size enters only the disc's own scale; the numbers for teeth and hub below are the same
        // for every gear.
        var gear = Mesh(name, PrimitiveShape.Cylinder, at, new Vector3(size, 0.12f, size), 0xC9A227FF, layer: 8);
        for (int t = 0; t < 8; t++)
        {
            // Eight teeth at 45 degree steps: tooth 0 sits at (0.56, 0, 0), tooth 2 at (0, 0,
            // 0.56) with a Y angle of -90, so each tooth is turned along with its place on the
            // rim.
            float a = t * MathF.PI / 4;
            gear.Children.Add(Mesh("Tooth_" + t, PrimitiveShape.Box, new Vector3(0.56f * MathF.Cos(a), 0, 0.56f * MathF.Sin(a)), new Vector3(0.22f, 1, 0.16f), 0xB08B1EFF, euler: new Vector3(0, -t * 45, 0)));
        }
        gear.Children.Add(Mesh("Hub", PrimitiveShape.Cylinder, new Vector3(0, 0.6f, 0), new Vector3(0.25f, 0.5f, 0.25f), 0x3D2C2EFF));
        return gear;
    }

    static byte[] Background()
    {
        const int w = 540, h = 960;
        var p = new Painter(w, h, 0x2A1F21FF);
        p.Fill((x, y) => y / h * 0.6f, 0x3D2C2EFF);
        p.Gear(110, 210, 150, 12, 0x4A3A3C99).Gear(440, 520, 190, 14, 0x4A3A3C99).Gear(160, 820, 120, 10, 0x4A3A3C99);
        // The ring shares its centre (440, 520) with the second gear, so the two have to be moved
        // together.
        p.Ring(440, 520, 60, 8, 0xC9A22766);
        return p.ToPng();
    }

    static byte[] ClockFace()
    {
        var p = new Painter(256, 256, 0x00000000);
        p.Circle(128, 128, 120, 0xC9A227FF).Circle(128, 128, 106, 0xF4EBD2FF);
        for (int i = 0; i < 12; i++)
        {
            // Twelve marks at 30 degree steps on a radius of 90; i = 0, 3, 6 and 9 get the larger
            // dots.
            float a = i * MathF.PI / 6;
            p.Circle(128 + 90 * MathF.Cos(a), 128 + 90 * MathF.Sin(a), i % 3 == 0 ? 7 : 4, 0x3D2C2EFF);
        }
        // The two hands are bars five to six pixels thick that overlap around the centre (128,
        // 128): one runs from there to y = 60, the other to x = 180, which makes it the shorter.
        p.Fill((x, y) => MathF.Abs(x - 128) < 3 && y > 60 && y < 130 ? 1 : 0, 0x3D2C2EFF);
        p.Fill((x, y) => MathF.Abs(y - 128) < 3 && x > 124 && x < 180 ? 1 : 0, 0x3D2C2EFF);
        return p.ToPng();
    }
}
