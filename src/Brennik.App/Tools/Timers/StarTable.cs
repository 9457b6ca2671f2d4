using System.Globalization;
using Brennik.Engine.Logging;
using Brennik.App.Tutorials;

namespace Brennik.App.Tools.Timers;

/// <summary>
/// The star table of the escape-room timers, read from the game's texts: rows "TIMER_DATA_0",
/// "TIMER_DATA_1", … up to the first missing key, each "time|stars for 0 cards|…|stars for 11 cards"
/// (more fields are ignored). A row counts while the elapsed time is below its time, or always when its
/// time is 0 or less; the result is the most stars any counting row gives.
/// </summary>
public static class StarTable
{
    public const string RowPrefix = "TIMER_DATA_";
    const int MaxRows = 9999;
    const int Fields = 1 + KelvarStarsDataset.CardColumns;

    /// <summary>
    /// Reads the rows into <paramref name="into"/> (cleared first). Answers false after a row that is
    /// short or not numbers: the rows before it stay, and the caller reads the table again next time.
    /// </summary>
    public static bool Read(List<KelvarStarsDataset> into)
    {
        into.Clear();
        for (int n = 0; n < MaxRows; n++)
        {
            string key = RowPrefix + n.ToString(CultureInfo.InvariantCulture);
            if (!TutorialLocaManager.Exists(key)) break;
            string text = TutorialLocaManager.GetString(key);
            var row = Parse(text);
            if (row == null)
            {
                Log.Error("KelvarTimerData.Init: row error " + key + " - " + text);
                return false;
            }
            into.Add(row);
        }
        Log.Info("KelvarTimerData.Init: found " + into.Count + " rows");
        return true;
    }

    /// <summary>One row, or null when it has fewer than 13 fields or a field is not a number.</summary>
    public static KelvarStarsDataset? Parse(string text)
    {
        var fields = text.Split('|');
        if (fields.Length < Fields) return null;
        if (!float.TryParse(fields[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float maxTime) || !float.IsFinite(maxTime)) return null;
        var row = new KelvarStarsDataset { maxTime = maxTime };
        for (int i = 0; i < KelvarStarsDataset.CardColumns; i++)
        {
            if (!int.TryParse(fields[1 + i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int stars)) return null;
            row.starsByCards[i] = stars;
        }
        return row;
    }

    /// <summary>
    /// The stars for <paramref name="_numCards"/> cards at <paramref name="_time"/> seconds: the largest
    /// entry of the counting rows, 0 when none counts or the card number is negative. A card number past
    /// the last column uses the last column.
    /// </summary>
    public static int GetStars(IReadOnlyList<KelvarStarsDataset> rows, int _numCards, float _time)
    {
        int result = 0;
        if (_numCards < 0) return 0;
        foreach (var row in rows)
        {
            var stars = row.starsByCards;
            if (stars == null || stars.Length == 0) continue;
            if (!(_time < row.maxTime || row.maxTime <= 0)) continue;
            int column = Math.Min(_numCards, stars.Length - 1);
            if (stars[column] > result) result = stars[column];
        }
        return result;
    }

    /// <summary>The summed length of the first <paramref name="_numPhases"/> phases (all of them if there are fewer); 0 for none.</summary>
    public static float GetMaxTime(float[]? loopDurations, int _numPhases)
    {
        if (_numPhases <= 0 || loopDurations == null) return 0;
        float sum = 0;
        for (int i = 0; i < _numPhases && i < loopDurations.Length; i++) sum += loopDurations[i];
        return sum;
    }
}
