/*
 * Builds content records in memory, writes them with BundleWriter, opens the bytes again with
 * Bundle and compares what was loaded with what went in. The static constructor registers the
 * app's component types before either step, and Wav supplies a small sound so that the records can
 * refer to a real clip. References are checked by identity against the loaded tree, not against
 * the objects that were written. A second test looks at records nobody has filled in.
 */
using System.Text;
using Brennik.App.Loca;
using Brennik.App.Tools.Timers;
using Brennik.App.Tutorials;
using Brennik.Engine.Audio;
using Brennik.Engine.Content;
using Brennik.Engine.Scene;

namespace Brennik.App.Tests.Tutorial;

/// <summary>The content records travel through a bundle and come back with every field and reference.</summary>
public sealed class ContentRecordTests
{
    /// <summary>
    /// Runs once, before the first instance or static call of this class, so the types are
    /// registered by the time a bundle is written or read.
    /// </summary>
    static ContentRecordTests() => ComponentTypeRegistry.Default.RegisterAssembly(typeof(TutorialInfo).Assembly);

    /// <summary>
    /// Makes a silent mono WAV file in memory: 16-bit PCM at 8000 samples a second, so the default
    /// 800 samples last a tenth of a second.
    /// </summary>
    internal static byte[] Wav(int samples = 800)
    {
        var data = new byte[samples * 2];
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m, Encoding.ASCII);
        // The RIFF size leaves out its own first 8 bytes: 4 for WAVE, 24 for the format chunk and
        // 8 for the data header make 36, so 800 samples give 1636.
        w.Write("RIFF"u8); w.Write(36 + data.Length); w.Write("WAVE"u8);
        // The fields must agree with each other: 8000 samples of 2 bytes on one channel give the
        // 16000 bytes a second and the block size of 2.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        w.Flush();
        return m.ToArray();
    }

    [Fact]
    public void Tutorial_and_timer_records_survive_a_bundle_round_trip()
    {
        byte[] wav = Wav();
        var loop = AudioClip.FromBytes("loop_1", wav)!;
        var cam = new SceneObject("TutorialCam");
        var timerData = new SceneObject(KelvarTimerData.ObjectName)
        {
            Children = { new SceneObject("Source0") { Components = { new AudioSource() } }, new SceneObject("Source1") { Components = { new AudioSource() } } },
        };
        // loopSounds and gong share one clip, so the loaded record can show that both references
        // lead to one object again.
        var data = new KelvarTimerData
        {
            loopSounds = [loop],
            loopDurations = [30, 45.5f],
            gong = loop,
            gongTimes = [60],
            questionInfos = [new QuestionInfo { locaID = "TIMER_QUESTION_1", starsYes = 1, starsNo = -1 }],
        };
        timerData.AddComponent(data);
        // Set after the tree is built, because the references point at components of the record's
        // own child objects.
        data.audioSources = [timerData.Children[0].GetComponent<AudioSource>(), timerData.Children[1].GetComponent<AudioSource>()];
        var info = new TutorialInfo
        {
            chapter = ["CHAPTER_1", "CHAPTER_2"],
            variations =
            [
                new TutorialVariation
                {
                    editorID = "2-3", twoPlayers = true, threePlayers = true,
                    steps =
                    [
                        new TutorialStep { titleID = "STEP_1", prefabName = "Step_Board", startTime = 1.5f, soundID = "step_1", type = DataType.animation },
                        new TutorialStep { titleID = "STEP_2", chapter = 1, hide = true, movieID = "MOVIE_1", type = DataType.video },
                    ],
                },
            ],
            specialFeatures = [new SpecialFeatureData { locaID = "FEATURE_TUTORIAL", iconType = GfxID.btnTutorial, cameraObject = cam }],
            specialObjects = [timerData],
        };
        // The camera and the timer object are children here and are also referenced from info, so
        // those references stay inside the written scene.
        var root = new SceneObject("Content") { Components = { info }, Children = { cam, timerData } };

        // The clip goes in with its bytes and with the very object the records point to. On
        // failure ToBytes gives null, and the error becomes the assertion's message.
        var bytes = new BundleWriter("game_scene", "scene").AddAsset("loop_1", MediaAssetTypes.Sound, wav, loop).AddScene("Game", [root]).ToBytes(out var error);
        Assert.True(bytes != null, error);
        var bundle = Bundle.Open(new MemoryStream(bytes), out error);
        Assert.True(bundle != null, error);

        var back = bundle.LoadAsset<SceneAsset>("Game")!.TopObjects[0];
        var readInfo = back.GetComponent<TutorialInfo>()!;
        Assert.Equal(["CHAPTER_1", "CHAPTER_2"], readInfo.chapter);
        var variation = Assert.Single(readInfo.variations);
        Assert.Equal(("2-3", false, true, true, false), (variation.editorID, variation.onePlayer, variation.twoPlayers, variation.threePlayers, variation.fourPlayers));
        // Step fields that were never set come back as empty strings, zero and false, not as null.
        Assert.Equal(
            [("STEP_1", 0, false, "Step_Board", 1.5f, "step_1", "", DataType.animation), ("STEP_2", 1, true, "", 0f, "", "MOVIE_1", DataType.video)],
            variation.steps.Select(s => (s.titleID, s.chapter, s.hide, s.prefabName, s.startTime, s.soundID, s.movieID, s.type)));
        // Compared with the object found in the loaded tree: a reference that came back as a
        // second copy would fail here.
        Assert.Same(back.Find("TutorialCam"), readInfo.GetTutorialCamObject());

        var readTimer = readInfo.FindSpecialObject("TimerData")!.GetComponent<KelvarTimerData>()!;
        // The lookup by name is case-sensitive, so the lower-case spelling finds nothing.
        Assert.Null(readInfo.FindSpecialObject("timerdata"));
        Assert.Equal([30f, 45.5f], readTimer.loopDurations);
        Assert.Equal("loop_1", readTimer.gong!.Name);
        Assert.Same(readTimer.gong, readTimer.loopSounds[0]);
        Assert.Equal([back.Find("TimerData/Source0")!.GetComponent<AudioSource>(), back.Find("TimerData/Source1")!.GetComponent<AudioSource>()], readTimer.audioSources);
        var question = Assert.Single(readTimer.questionInfos);
        Assert.Equal(("TIMER_QUESTION_1", 1, -1), (question.locaID, question.starsYes, question.starsNo));
    }

    [Fact]
    public void Defaults_match_what_a_game_leaves_unset()
    {
        var data = new KelvarTimerData();
        Assert.Equal([1800f, 1800f], data.loopDurations);
        Assert.Equal([3600f, 4500f, 5400f], data.gongTimes);
        Assert.Equal(KelvarStarsDataset.CardColumns, new KelvarStarsDataset().starsByCards.Length);
        // Without special features there is no camera object to find, and the answer is null, not
        // an exception.
        Assert.Null(new TutorialInfo().GetTutorialCamObject());
    }
}
