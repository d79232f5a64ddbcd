using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace PyramidRally.Desktop.Platform;

/// <summary>
/// The left button's presses and releases as the X server sends them (X Input 2 raw events, on a connection of its
/// own, read on a thread of its own). raylib keeps only the button's state per poll, so a click whose press and
/// release arrive in the same poll (a very short tap, a tool's click) never shows there; this sees it, and the
/// frame turns it into a press and a release at the pointer. Linux under X only; elsewhere it does nothing.
/// </summary>
internal sealed class RawClicks : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllDevices = 0;

    private readonly ConcurrentQueue<bool> m_events = new();
    private readonly IntPtr m_display;
    private readonly Thread? m_thread;
    private volatile bool m_stop;

    private RawClicks(IntPtr display)
    {
        m_display = display;
        m_thread = new Thread(Run) { IsBackground = true, Name = "raw clicks" };
        m_thread.Start();
    }

    /// <summary>A watcher when the X server offers raw events; null otherwise (another system, Wayland, no libXi).</summary>
    public static RawClicks? TryStart()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return null;
        try
        {
            // The window's own X connection has already set Xlib up for threads; this connection is read on one thread only.
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 0;
            if (XIQueryVersion(display, ref major, ref minor) != 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }
            var mask = new byte[4];
            mask[XiRawButtonPress >> 3] |= 1 << (XiRawButtonPress & 7);
            mask[XiRawButtonRelease >> 3] |= 1 << (XiRawButtonRelease & 7);
            var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var em = new XIEventMask { DeviceId = XiAllDevices, MaskLen = mask.Length, Mask = handle.AddrOfPinnedObject() };
                if (XISelectEvents(display, XDefaultRootWindow(display), ref em, 1) != 0)
                {
                    _ = XCloseDisplay(display);
                    return null;
                }
                _ = XFlush(display);
            }
            finally
            {
                handle.Free();
            }
            return new RawClicks(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Takes the presses (true) and releases (false) of the left button seen since the last call, in order.</summary>
    public void Drain(List<bool> into)
    {
        into.Clear();
        while (m_events.TryDequeue(out var down)) into.Add(down);
    }

    private void Run()
    {
        var ev = Marshal.AllocHGlobal(256);
        try
        {
            while (!m_stop)
            {
                if (XPending(m_display) == 0)
                {
                    Thread.Sleep(1);
                    continue;
                }
                _ = XNextEvent(m_display, ev);
                if (Marshal.ReadInt32(ev) != GenericEvent) continue;
                if (!XGetEventData(m_display, ev)) continue;
                try
                {
                    var cookie = Marshal.PtrToStructure<XGenericEventCookie>(ev);
                    if (cookie.EvType is XiRawButtonPress or XiRawButtonRelease && cookie.Data != IntPtr.Zero)
                    {
                        var raw = Marshal.PtrToStructure<XIRawEvent>(cookie.Data);
                        if (raw.Detail == 1) m_events.Enqueue(cookie.EvType == XiRawButtonPress);
                    }
                }
                finally
                {
                    XFreeEventData(m_display, ev);
                }
            }
        }
        finally
        {
            Marshal.FreeHGlobal(ev);
        }
    }

    public void Dispose()
    {
        m_stop = true;
        m_thread?.Join(200);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public IntPtr Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public IntPtr Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport("libX11.so.6")] private static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
