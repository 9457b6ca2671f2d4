namespace Brennik.App.Tools.Timers;

/// <summary>
/// What the resume of running tools asks of a timer that keeps a counter and a pause flag: whether it
/// runs, its values to save, the values to restore, and the time the app spent away.
/// </summary>
public interface ITimerSaveData
{
    /// <summary>Whether the timer is in its running screen (paused or not); only then it is saved.</summary>
    bool isTimerRunning();

    /// <summary>Hands back the counter and the pause flag (1 paused, 0 running).</summary>
    void GetSaveData(out float _counter, out int _pause);

    /// <summary>Restores a saved timer and starts it, paused when <paramref name="_pause"/> is not 0.</summary>
    void SetSaveData(float _counter, int _pause);

    /// <summary>Adds <paramref name="val"/> seconds spent away from the app, when the timer is counting.</summary>
    void AddCounterDelay(float val);
}
