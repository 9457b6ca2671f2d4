using Brennik.App.Content;
using Brennik.App.Tests.Downloads;
using CsCheck;

namespace Brennik.App.Tests.Robustness;

/// <summary>
/// Random runs of server faults against the download queue: whatever the answers, each file ends
/// once, what lies at a file's place is the whole checked file or nothing, no partial file is left,
/// and nothing is written outside the data folder.
/// </summary>
public class DownloadFuzzTests
{
    static readonly Fault[] Answers = { Fault.None, Fault.NotFound, Fault.ServerError, Fault.WrongBytes, Fault.Drop };

    sealed record Plan(int Size, Fault[] Faults, bool Ranges, bool Validator, int DropAfter, int BytesPerFrame, string Checksum);

    static readonly Gen<Plan> Plans = Gen.Select(
            Gen.Int[0, 5000], Gen.Int[0, Answers.Length - 1].Array[0, 5], Gen.Bool, Gen.Bool, Gen.Int[0, 6000], Gen.Int[1, 3000],
            Gen.Int[0, 3].Select(i => new[] { "", "right", "wrong", "!!not base64" }[i]))
        .Select(t => new Plan(t.Item1, t.Item2.Select(i => Answers[i]).ToArray(), t.Item3, t.Item4, t.Item5, t.Item6, t.Item7));

    [Fact]
    public void Any_run_of_server_faults_ends_each_file_once_with_a_whole_file_or_none()
    {
        Fuzz.Sample(Plans.Array[1, 3], 61, 40, Run, Show);
    }

    /// <summary>Runs that once broke the queue.</summary>
    public static TheoryData<string> Regressions => new()
    {
        // The connection broke after the last byte, so the resumed attempt found the file whole and
        // finished within its first step; the queue then watched that finished attempt instead of the
        // next file's, failed the running one and let two attempts write the same file.
        "drop-after-last-byte",
    };

    [Theory]
    [MemberData(nameof(Regressions))]
    public void Runs_that_once_broke_the_queue_end_well(string name)
    {
        Plan[] plans = name switch
        {
            _ =>
            [
                new Plan(51, [Fault.ServerError, Fault.NotFound, Fault.NotFound, Fault.Drop, Fault.Drop], true, true, 1776, 962, "right"),
                new Plan(1182, [Fault.None, Fault.None, Fault.None], false, false, 250, 526, "!!not base64"),
                new Plan(4389, [Fault.WrongBytes, Fault.None, Fault.Drop, Fault.NotFound], false, false, 4830, 1061, "right"),
            ],
        };
        Fuzz.Within(() => Run(plans), () => Show(plans));
    }

    static string Show(Plan[] plans) => string.Join("; ", plans.Select(p => p.Size + " bytes, " + p.Checksum + ", " + string.Join(",", p.Faults) + ", ranges " + p.Ranges + ", validator " + p.Validator + ", drop " + p.DropAfter + ", " + p.BytesPerFrame + "/frame"));

    static void Run(Plan[] plans)
    {
        {
            using var dir = new TempFolder("brennik-fuzz-dl");
            string outer = dir.Path;
            File.WriteAllText(Path.Combine(outer, "bait"), "bait");
            var before = Fuzz.Snapshot(outer);
            // The wall clock runs ahead of the frames, so the pauses between attempts last a few frames:
            // a file whose checksum never matches uses up its attempts within the time limit.
            using var q = new QueueFixture { WallPerFrame = TimeSpan.FromSeconds(10) };
            var files = new List<(string Tag, byte[] Content, string Local, bool Trusted)>();
            for (int i = 0; i < plans.Length; i++)
            {
                var plan = plans[i];
                byte[] content = QueueFixture.Bytes(plan.Size, i + 1);
                string checksum = plan.Checksum == "right" ? QueueFixture.Md5(content) : plan.Checksum;
                string tag = "f" + i;
                var (url, local) = q.Enqueue(tag, content, high: i % 2 == 1, checksum: checksum);
                q.Server.Script(url, plan.Faults);
                files.Add((tag, content, local, plan.Checksum == "right"));
            }
            q.Server.HonoursRanges = plans[0].Ranges;
            q.Server.SendsValidator = plans[0].Validator;
            q.Server.DropAfter = plans[0].DropAfter;
            q.Server.BytesPerFrame = plans[0].BytesPerFrame;

            Assert.True(q.RunUntilEmpty(600), "the queue did not empty");

            Assert.Empty(q.TempFiles());
            foreach (var (tag, content, local, trusted) in files)
            {
                var ends = q.Finished().Where(f => f.StartsWith(tag + ":", StringComparison.Ordinal)).Distinct().ToList();
                // A file given up is told so by its last attempt and again by the queue; never two different ends.
                Assert.Single(ends);
                if (File.Exists(local)) Assert.Equal(QueueFixture.Md5(content), QueueFixture.Md5(File.ReadAllBytes(local)));
                // A file with its right checksum and a server that ends up answering is fetched, and told once.
                if (trusted && content.Length > 0)
                {
                    Assert.True(File.Exists(local), tag + " was not fetched");
                    Assert.Equal([tag + ":" + content.Length + ":T"], q.Finished().Where(f => f.StartsWith(tag + ":", StringComparison.Ordinal)));
                }
            }
            Fuzz.AssertSameTree(before, Fuzz.Snapshot(outer), () => "outside the data folder");
        }
    }
}
