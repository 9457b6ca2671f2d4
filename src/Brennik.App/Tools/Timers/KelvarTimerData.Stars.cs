namespace Brennik.App.Tools.Timers;

/// <summary>The star table behaviour of the timer's data: read once from the game's texts, at first use.</summary>
public sealed partial class KelvarTimerData
{
    bool initialized;
    bool attempted;
    readonly List<KelvarStarsDataset> datasets = new();

    /// <summary>The rows read so far.</summary>
    public IReadOnlyList<KelvarStarsDataset> Datasets => datasets;

    /// <summary>Reads the star table unless it was read whole already (a faulty row makes the next use read again).</summary>
    public void Init()
    {
        if (initialized) return;
        attempted = true;
        initialized = StarTable.Read(datasets);
    }

    public int GetStars(int _numCards, float _time)
    {
        Init();
        return StarTable.GetStars(datasets, _numCards, _time);
    }

    /// <summary>
    /// The elapsed seconds at which phase <paramref name="_numPhases"/> begins. The running timer asks
    /// every frame, so a table with a faulty row is read (and its error logged) only on the first call;
    /// the result reads it again.
    /// </summary>
    public float GetMaxTime(int _numPhases)
    {
        if (!attempted) Init();
        return StarTable.GetMaxTime(loopDurations, _numPhases);
    }
}
