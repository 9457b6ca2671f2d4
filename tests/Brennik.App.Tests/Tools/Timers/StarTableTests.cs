using Brennik.App.Tests.App;
using Brennik.App.Tools.Timers;

namespace Brennik.App.Tests.Tools.Timers;

public class StarTableTests : IDisposable
{
    readonly AppRun run = new(loadScenes: false);
    readonly Dictionary<string, string> texts = new();

    public void Dispose() => run.Dispose();

    KelvarTimerData DataWithRows(params string[] rows)
    {
        for (int i = 0; i < rows.Length; i++) texts["TIMER_DATA_" + i] = rows[i];
        GameTexts.Load(run.Runtime, texts);
        return new KelvarTimerData();
    }

    [Theory]
    // cards, time, stars
    [InlineData(0, 100f, 5)]
    [InlineData(3, 100f, 4)]
    [InlineData(11, 100f, 1)]      // the last column
    [InlineData(15, 100f, 1)]      // past the last column: the last column
    [InlineData(-1, 100f, 0)]      // a negative card number: no row counts
    [InlineData(0, 2000f, 3)]      // past 1800 s: only the 3600 row
    [InlineData(0, 1800f, 3)]      // the row's time itself no longer counts
    [InlineData(0, 5000f, 1)]      // past every timed row: the row with time 0
    [InlineData(15, 5000f, 0)]
    public void The_best_counting_row_gives_the_stars(int cards, float time, int stars)
    {
        var data = DataWithRows(
            "1800|5|5|4|4|3|3|2|2|2|1|1|1",
            "3600|3|3|3|2|2|2|1|1|1|1|1|0",
            "0|1|1|1|1|1|1|1|1|1|1|1|0|99|extra fields are ignored");
        Assert.Equal(stars, data.GetStars(cards, time));
        Assert.True(AppRun.LogHas("KelvarTimerData.Init: found 3 rows"));
    }

    [Theory]
    [InlineData("1800|5|5|4|4|3|3|2|2|2|1|1")]       // twelve fields: one star count short
    [InlineData("1800|5|5|4|4|3|3|2|two|2|1|1|1")]   // a field that is not a number
    [InlineData("half an hour|5|5|4|4|3|3|2|2|2|1|1|1")]
    public void A_faulty_row_stops_the_reading_keeps_the_rows_before_it_and_is_read_again(string faulty)
    {
        var data = DataWithRows("0|2|2|2|2|2|2|2|2|2|2|2|2", faulty, "0|9|9|9|9|9|9|9|9|9|9|9|9");
        Assert.Equal(2, data.GetStars(0, 10));
        Assert.True(AppRun.LogHas("KelvarTimerData.Init: row error TIMER_DATA_1 - " + faulty));
        Assert.Single(data.Datasets);

        texts["TIMER_DATA_1"] = "0|3|3|3|3|3|3|3|3|3|3|3|3";    // mended: the next use reads the whole table
        GameTexts.Load(run.Runtime, texts);
        Assert.Equal(9, data.GetStars(0, 10));
        Assert.True(AppRun.LogHas("KelvarTimerData.Init: found 3 rows"));
    }

    [Fact]
    public void The_phase_starts_sum_the_loop_durations()
    {
        var data = DataWithRows();
        data.loopDurations = [3, 2];
        Assert.Equal(new[] { 0f, 0f, 3f, 5f, 5f }, new[] { -1, 0, 1, 2, 3 }.Select(data.GetMaxTime));
        Assert.True(AppRun.LogHas("KelvarTimerData.Init: found 0 rows"));
    }

    [Fact]
    public void A_faulty_table_is_not_read_again_for_every_frame_of_the_running_timer()
    {
        var data = DataWithRows("0|1");
        for (int frame = 0; frame < 30; frame++) data.GetMaxTime(1);
        Assert.Equal(1, AppRun.LogCount("KelvarTimerData.Init: row error TIMER_DATA_0 - 0|1"));
        data.GetStars(0, 0);
        Assert.Equal(2, AppRun.LogCount("KelvarTimerData.Init: row error TIMER_DATA_0 - 0|1"));
    }
}
