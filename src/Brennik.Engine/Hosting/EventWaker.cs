using System.Diagnostics;
using System.Runtime.InteropServices;
using Brennik.Engine.Logging;

namespace Brennik.Engine.Hosting;

/// <summary>
/// Ends the window host's wait for events from outside the main thread. While the host waits, Raylib
/// blocks in the window system's event wait, which only an event for the window ends; this sends the
/// window an empty X11 client message over a connection of its own, from a thread of its own (Xlib
/// connections are not shared between threads), when work is posted or the wait's deadline comes.
/// <para>One wait is: <see cref="Arm"/> (deadline), the caller's blocking poll, <see cref="Disarm"/>.
/// Exactly one message is sent per armed wait that is woken; a wake that comes while nothing waits costs
/// one interlocked compare and nothing else, so posting from a busy worker stays cheap.</para>
/// </summary>
internal sealed class EventWaker : IDisposable
{
    const int Idle = 0, Armed = 1, Woken = 2;

    readonly IntPtr display;
    readonly ulong window;
    readonly ulong wakeAtom;
    readonly Thread thread;
    readonly AutoResetEvent signal = new(false);
    int state = Idle;
    int sendPending;
    long deadline = long.MaxValue; // Stopwatch ticks
    volatile bool disposed;

    EventWaker(IntPtr display, ulong window)
    {
        this.display = display;
        this.window = window;
        wakeAtom = X.XInternAtom(display, "BRENNIK_WAKE", 0);
        thread = new Thread(Loop) { IsBackground = true, Name = "Brennik event waker" };
        thread.Start();
    }

    /// <summary>
    /// A waker for this process's window, or null where none can be made (no X11 display, no libX11, the
    /// window not found); the host then keeps polling every frame.
    /// </summary>
    public static EventWaker? TryCreate()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            IntPtr display = X.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            ulong window = FindOwnWindow(display);
            if (window == 0)
            {
                X.XCloseDisplay(display);
                Log.Warning("WindowHost: the window was not found on the X display; polling every frame");
                return null;
            }
            return new EventWaker(display, window);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Prepares a wait that ends by itself after <paramref name="seconds"/> (infinity: only a wake ends it).</summary>
    public void Arm(double seconds)
    {
        long ticks = double.IsPositiveInfinity(seconds) || seconds > 86_400 ? long.MaxValue
            : Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        Volatile.Write(ref deadline, ticks);
        Interlocked.Exchange(ref state, Armed);
        signal.Set(); // the thread re-arms its timer
    }

    /// <summary>Ends the wait; answers whether a wake (posted work or the deadline) ended it rather than a window event.</summary>
    public bool Disarm()
    {
        Volatile.Write(ref deadline, long.MaxValue);
        return Interlocked.Exchange(ref state, Idle) == Woken;
    }

    /// <summary>Ends the current wait, if there is one. Safe from any thread.</summary>
    public void Wake()
    {
        if (Interlocked.CompareExchange(ref state, Woken, Armed) != Armed) return;
        Volatile.Write(ref sendPending, 1);
        signal.Set();
    }

    void Loop()
    {
        while (!disposed)
        {
            long due = Volatile.Read(ref deadline);
            int timeout = Timeout.Infinite;
            // Only an armed wait has a deadline to keep; once woken, the thread sleeps until the next signal.
            if (due != long.MaxValue && Volatile.Read(ref state) == Armed)
            {
                long left = due - Stopwatch.GetTimestamp();
                timeout = left <= 0 ? 0 : (int)Math.Min(int.MaxValue, (left * 1000 + Stopwatch.Frequency - 1) / Stopwatch.Frequency);
            }
            if (timeout != 0) signal.WaitOne(timeout);
            if (disposed) break;
            due = Volatile.Read(ref deadline);
            if (due != long.MaxValue && Stopwatch.GetTimestamp() >= due
                && Interlocked.CompareExchange(ref state, Woken, Armed) == Armed)
                Volatile.Write(ref sendPending, 1);
            if (Interlocked.Exchange(ref sendPending, 0) == 1) Send();
        }
    }

    unsafe void Send()
    {
        var ev = new X.ClientMessage { Type = X.ClientMessageType, Display = display, Window = window, MessageType = wakeAtom, Format = 32 };
        X.XSendEvent(display, window, 0, 0, &ev);
        X.XFlush(display);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        signal.Set();
        thread.Join(1000);
        X.XCloseDisplay(display);
        signal.Dispose();
    }

    /// <summary>The window that carries this process's id (set on every window the window library makes), searched depth first.</summary>
    static unsafe ulong FindOwnWindow(IntPtr display)
    {
        ulong pidAtom = X.XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        // Other clients' windows may go while they are walked; Xlib's default answer to the error that
        // gives ends the process. The handler is the process's, so it is swapped for the walk only (on
        // the main thread, where the window library makes its X calls too) and put back after.
        var previous = X.XSetErrorHandler(&IgnoreError);
        try { return Walk(display, pidAtom); }
        finally
        {
            X.XSync(display, 0);
            X.XSetErrorHandler(previous);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static int IgnoreError(IntPtr display, IntPtr error) => 0;

    static unsafe ulong Walk(IntPtr display, ulong pidAtom)
    {
        long pid = Environment.ProcessId;
        var pending = new Stack<ulong>();
        pending.Push(X.XDefaultRootWindow(display));
        int visited = 0;
        while (pending.Count > 0 && visited++ < 100_000)
        {
            ulong w = pending.Pop();
            if (X.XGetWindowProperty(display, w, pidAtom, 0, 1, 0, X.XA_CARDINAL, out _, out int format, out ulong items, out _, out IntPtr data) == 0
                && data != IntPtr.Zero)
            {
                // Format-32 properties come back as C longs.
                bool match = format == 32 && items == 1 && Marshal.ReadInt64(data) == pid;
                X.XFree(data);
                if (match) return w;
            }
            if (X.XQueryTree(display, w, out _, out _, out IntPtr children, out uint count) != 0 && children != IntPtr.Zero)
            {
                var list = (ulong*)children;
                for (uint i = 0; i < count; i++) pending.Push(list[i]);
                X.XFree(children);
            }
        }
        return 0;
    }

    static class X
    {
        const string Lib = "libX11.so.6";
        public const int ClientMessageType = 33;
        public const ulong XA_CARDINAL = 6;

        /// <summary>XClientMessageEvent inside the full size of an XEvent (24 longs).</summary>
        [StructLayout(LayoutKind.Explicit, Size = 192)]
        public struct ClientMessage
        {
            [FieldOffset(0)] public int Type;
            [FieldOffset(8)] public ulong Serial;
            [FieldOffset(16)] public int SendEvent;
            [FieldOffset(24)] public IntPtr Display;
            [FieldOffset(32)] public ulong Window;
            [FieldOffset(40)] public ulong MessageType;
            [FieldOffset(48)] public int Format;
        }

        [DllImport(Lib)] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(Lib)] public static extern int XCloseDisplay(IntPtr display);
        [DllImport(Lib)] public static extern ulong XDefaultRootWindow(IntPtr display);
        [DllImport(Lib)] public static extern ulong XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);
        [DllImport(Lib)] public static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);
        [DllImport(Lib)]
        public static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete, ulong type,
            out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
        [DllImport(Lib)] public static extern int XFree(IntPtr data);
        [DllImport(Lib)] public static extern unsafe int XSendEvent(IntPtr display, ulong window, int propagate, long mask, ClientMessage* ev);
        [DllImport(Lib)] public static extern int XFlush(IntPtr display);
        [DllImport(Lib)] public static extern int XSync(IntPtr display, int discard);
        [DllImport(Lib)] public static extern unsafe delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
    }
}
