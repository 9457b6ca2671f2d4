namespace Brennik.App.Tools.Timers;

/// <summary>
/// One row of a star table: up to <see cref="maxTime"/> seconds, entry n of <see cref="starsByCards"/>
/// gives the stars for n cards used (the last entry also for more).
/// </summary>
public sealed partial class KelvarStarsDataset
{
    public const int CardColumns = 12;

    public float maxTime;
    public int[] starsByCards = new int[CardColumns];
}
