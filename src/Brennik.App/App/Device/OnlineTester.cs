using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.App.App;

/// <summary>
/// The one flag that says whether the device can reach a network, checked when it starts and then
/// every frame. The first check and every change are logged, told to <see cref="onChange"/> and shown
/// by <see cref="messageObject"/>, which is visible exactly while offline.
/// </summary>
public sealed class OnlineTester : Component
{
    public static bool online;

    /// <summary>Told when <see cref="online"/> changes; starts with one empty callback.</summary>
    public static List<Action<bool>> onChange = NewListenerList();

    public static OnlineTester? instance;

    /// <summary>The notice shown while offline.</summary>
    public SceneObject? messageObject;

    bool checkedOnce;

    protected override void Awake() => instance = this;

    /// <summary>
    /// The app's one answer to "can the server be reached now" for <paramref name="runtime"/>: the tester's
    /// flag while a tester of that run is running, else the engine's online state. A tester left over from
    /// another run (tests make many) does not speak for this one.
    /// </summary>
    public static bool IsOnlineIn(Runtime? runtime)
    {
        if (runtime == null) return false;
        if (instance is { IsDestroyed: false } tester && tester.Object?.Runtime == runtime) return online;
        return runtime.Online.IsOnline;
    }

    protected override void Start() => Check();

    protected override void Update() => Check();

    void Check()
    {
        bool now = Runtime!.Online.IsOnline;
        if (checkedOnce && now == online) return;
        checkedOnce = true;
        online = now;
        Log.Info(now ? "OnlineTester: now online" : "OnlineTester: now offline");
        foreach (var callback in onChange.ToArray())
        {
            try { callback(now); }
            catch (Exception ex) { Log.Error("OnlineTester: a listener failed: " + ex); }
        }
        messageObject?.SetActive(!now);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    static List<Action<bool>> NewListenerList() => new() { static _ => { } };

    internal static void ResetStatics()
    {
        online = false;
        onChange = NewListenerList();
        instance = null;
    }
}
