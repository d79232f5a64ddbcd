/*
 * Checks the machine's OpenGL in two independent ways, each giving one line of text to the
 * caller's writer and a number that is 0 on success. OpenWindow lets raylib create the window and
 * context, then reads the version from whichever context raylib left current. OfferedVersion skips
 * raylib and calls the system libraries directly, branching to WGL on Windows and running GLX
 * itself on Linux. Both native paths keep one order: window, drawing format, context, make
 * current, read the version, then release. The structs further down mirror native memory layouts,
 * so their field order and widths are part of the calls.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PyramidRally.Desktop.Startup;

/// <summary>
/// The copies of the program that <see cref="WindowProbe"/> starts. One opens a hidden raylib window as the game
/// would and prints "opened" with the driver's OpenGL version; the other asks GLX (Linux) or WGL (Windows), with a
/// plain context of the oldest kind, which version the driver offers at all and prints "offers" with it, or
/// "no-connection" when the X display does not answer. Either may crash on a broken driver: that is why they run apart from the game.
/// </summary>
internal static unsafe partial class WindowProbeChild
{
    /// <summary>
    /// The name handed to glGetString in both checks; the answer is text and exists only while a
    /// context is current on the calling thread.
    /// </summary>
    private const int GlVersion = 0x1F02;

    public static int OpenWindow(TextWriter output)
    {
        // raylib writes its log to standard output by default, so the level is raised before
        // InitWindow to keep start-up information from mixing with the result line.
        SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads this flag while creating the window, so it has to be set before InitWindow.
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(64, 64, DesktopApp.Title);
        if (!IsWindowReady())
        {
            output.WriteLine("failed");
            return 1;
        }
        // An unreadable version is not a failure here: the window did open, so the line becomes
        // "opened 3.3 or later" and the result stays 0.
        output.WriteLine("opened " + (CurrentVersion() ?? "3.3 or later"));
        // Flushed before CloseWindow, so the answer is already out if the driver crashes while
        // closing.
        output.Flush();
        CloseWindow();
        return 0;
    }

    /// <summary>The current context's GL_VERSION text through the system's OpenGL library.</summary>
    private static string? CurrentVersion()
    {
        try
        {
            var library = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
                : "libGL.so.1";
            // The Try forms turn a missing library or export into null instead of an exception,
            // and the caller then uses its substitute text.
            if (!NativeLibrary.TryLoad(library, out var gl) || !NativeLibrary.TryGetExport(gl, "glGetString", out var fn)) return null;
            // The returned text belongs to the driver: it is copied into a managed string and must
            // not be freed.
            var text = ((delegate* unmanaged<int, byte*>)fn)(GlVersion);
            return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Results besides 0: 2 for a system that is neither Windows nor Linux, 3 for no X display, 4
    /// for no visual, 5 for no window or context, 6 for a missing library or function. Code 2 comes
    /// back with nothing written.
    /// </summary>
    public static int OfferedVersion(TextWriter output)
    {
        if (OperatingSystem.IsWindows()) return OfferedVersionWgl(output);
        if (!OperatingSystem.IsLinux()) return 2;
        try
        {
            // X errors would end this copy through the default handler; the answer then is "unknown", not a crash.
            XSetErrorHandler(&IgnoreXError);
            // A null name makes Xlib take the display from the DISPLAY environment variable.
            var display = XOpenDisplay(null);
            if (display == 0)
            {
                output.WriteLine("no-connection");
                return 3;
            }
            var screen = XDefaultScreen(display);
            // The two entries are switches that take no value, and the closing 0 ends the list;
            // without it GLX would read on past the array.
            int* attributes = stackalloc int[] { 4 /* GLX_RGBA */, 5 /* GLX_DOUBLEBUFFER */, 0 };
            var visual = glXChooseVisual(display, screen, attributes);
            if (visual == null)
            {
                output.WriteLine("no-visual");
                return 4;
            }
            var context = glXCreateContext(display, visual, 0, 1);
            if (context == 0)
            {
                output.WriteLine("no-context");
                return 5;
            }
            var root = XRootWindow(display, screen);
            // The chosen visual may differ from the root window's, and X refuses a window that
            // would inherit a colormap of another visual, so one is made for this visual.
            var set = new XSetWindowAttributes { Colormap = XCreateColormap(display, root, visual->Visual, 0) };
            // Tells X which fields of the struct to read: bit 13 is the colormap and bit 3 the
            // border pixel, 8192 + 8 = 8200. The border pixel stays 0 but must be named, because
            // an inherited border fails when the depths differ.
            const uint colormapAndBorder = (1 << 13) | (1 << 3);
            var window = XCreateWindow(display, root, 0, 0, 1, 1, 0, visual->Depth, 1, visual->Visual, colormapAndBorder, &set);
            // Xlib hands out the window id before the server has answered, so a non-zero id does
            // not prove the window exists; making the context current is the stronger test. The
            // window is never mapped, so nothing appears on screen.
            if (window == 0 || glXMakeCurrent(display, window, context) == 0)
            {
                output.WriteLine("no-context");
                return 5;
            }
            var text = glGetString(GlVersion);
            output.WriteLine(text == null ? "no-version" : "offers " + Marshal.PtrToStringUTF8((nint)text));
            // The context is released from the thread first, since GLX puts off destroying one
            // that is still current.
            _ = glXMakeCurrent(display, 0, 0);
            glXDestroyContext(display, context);
            _ = XDestroyWindow(display, window);
            _ = XCloseDisplay(display);
            return 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Native imports are bound at their first call, so a missing libX11 or libGL surfaces
            // here as an exception.
            output.WriteLine("no-library " + e.Message);
            return 6;
        }
    }

    /// <summary>Windows: a plain WGL context on a hidden window of the system's "STATIC" class.</summary>
    private static int OfferedVersionWgl(TextWriter output)
    {
        try
        {
            // Without the visible style bit the window stays hidden; it exists to supply a device
            // context.
            var window = CreateWindowExW(0, "STATIC", "", 0x80000000 /* WS_POPUP */, 0, 0, 1, 1, 0, 0, 0, 0);
            if (window == 0)
            {
                output.WriteLine("no-context");
                return 5;
            }
            var dc = GetDC(window);
            // Fields not named stay 0, which for PixelType means RGBA and for LayerType the main
            // plane.
            var format = new PixelFormat
            {
                Size = (ushort)sizeof(PixelFormat),
                Version = 1,
                Flags = 0x4 /* draw to window */ | 0x20 /* OpenGL */ | 0x1 /* double buffer */,
                ColorBits = 32,
                DepthBits = 24,
            };
            var chosen = ChoosePixelFormat(dc, &format);
            // Formats count from 1, so 0 means none was found. The format must be set on the
            // device context before wglCreateContext, and a failure at any step yields 0, reported
            // below as "no-context".
            var context = chosen != 0 && SetPixelFormat(dc, chosen, &format) != 0 ? wglCreateContext(dc) : 0;
            if (context == 0 || wglMakeCurrent(dc, context) == 0)
            {
                output.WriteLine("no-context");
                return 5;
            }
            var text = glGetStringWindows(GlVersion);
            output.WriteLine(text == null ? "no-version" : "offers " + Marshal.PtrToStringUTF8((nint)text));
            _ = wglMakeCurrent(0, 0);
            _ = wglDeleteContext(context);
            _ = ReleaseDC(window, dc);
            _ = DestroyWindow(window);
            return 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            output.WriteLine("no-library " + e.Message);
            return 6;
        }
    }

    /// <summary>
    /// Must match the native descriptor byte for byte: 4 + 4 + 20 single bytes + 12 = 40, the value
    /// sent in Size.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct PixelFormat
    {
        public ushort Size, Version;
        public uint Flags;
        public byte PixelType, ColorBits, RedBits, RedShift, GreenBits, GreenShift, BlueBits, BlueShift, AlphaBits, AlphaShift;
        public byte AccumBits, AccumRedBits, AccumGreenBits, AccumBlueBits, AccumAlphaBits, DepthBits, StencilBits, AuxBuffers;
        public byte LayerType, Reserved;
        public uint LayerMask, VisibleMask, DamageMask;
    }

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateWindowExW(uint exStyle, string className, string title, uint style, int x, int y, int width, int height, nint parent, nint menu, nint instance, nint param);
    [LibraryImport("user32.dll")] private static partial nint GetDC(nint window);
    [LibraryImport("user32.dll")] private static partial int ReleaseDC(nint window, nint dc);
    [LibraryImport("user32.dll")] private static partial int DestroyWindow(nint window);
    [LibraryImport("gdi32.dll")] private static partial int ChoosePixelFormat(nint dc, PixelFormat* format);
    [LibraryImport("gdi32.dll")] private static partial int SetPixelFormat(nint dc, int format, PixelFormat* descriptor);
    [LibraryImport("opengl32.dll")] private static partial nint wglCreateContext(nint dc);
    [LibraryImport("opengl32.dll")] private static partial int wglMakeCurrent(nint dc, nint context);
    [LibraryImport("opengl32.dll")] private static partial int wglDeleteContext(nint context);
    /// <summary>
    /// Has its own managed name because glGetString, with the same parameters, is already bound to
    /// the Linux library.
    /// </summary>
    [LibraryImport("opengl32.dll", EntryPoint = "glGetString")] private static partial byte* glGetStringWindows(int name);

    /// <summary>
    /// Native code calls this through its address, so it must stay static with plain value
    /// parameters, and no exception may leave it. Xlib ignores the returned number.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int IgnoreXError(nint display, nint error) => 0;

    /// <summary>
    /// Filled by GLX and read through its pointer. C's unsigned long has pointer width on Linux,
    /// hence nuint; on 64-bit that puts Depth at offset 20, after 8 + 8 + 4 bytes.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XVisualInfo
    {
        public nint Visual;
        public nuint VisualId;
        public int Screen;
        public int Depth;
        public int Class;
        public nuint RedMask, GreenMask, BlueMask;
        public int ColormapSize;
        public int BitsPerRgb;
    }

    /// <summary>
    /// X reads the fields named in the mask, yet all of them must stay declared, because they fix
    /// the offset of Colormap near the end.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XSetWindowAttributes
    {
        public nuint BackgroundPixmap, BackgroundPixel, BorderPixmap, BorderPixel;
        public int BitGravity, WinGravity, BackingStore;
        public nuint BackingPlanes, BackingPixel;
        public int SaveUnder;
        public nint EventMask, DoNotPropagateMask;
        public int OverrideRedirect;
        public nuint Colormap, Cursor;
    }

    private const string X11 = "libX11.so.6";
    private const string Gl = "libGL.so.1";

    [LibraryImport(X11)] private static partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);
    [LibraryImport(X11)] private static partial nint XOpenDisplay(byte* name);
    [LibraryImport(X11)] private static partial int XDefaultScreen(nint display);
    [LibraryImport(X11)] private static partial nuint XRootWindow(nint display, int screen);
    [LibraryImport(X11)] private static partial nuint XCreateColormap(nint display, nuint window, nint visual, int alloc);
    [LibraryImport(X11)] private static partial nuint XCreateWindow(nint display, nuint parent, int x, int y, uint width, uint height, uint border, int depth, uint cls, nint visual, nuint mask, XSetWindowAttributes* attributes);
    [LibraryImport(X11)] private static partial int XDestroyWindow(nint display, nuint window);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(Gl)] private static partial XVisualInfo* glXChooseVisual(nint display, int screen, int* attributes);
    [LibraryImport(Gl)] private static partial nint glXCreateContext(nint display, XVisualInfo* visual, nint share, int direct);
    [LibraryImport(Gl)] private static partial int glXMakeCurrent(nint display, nuint drawable, nint context);
    [LibraryImport(Gl)] private static partial void glXDestroyContext(nint display, nint context);
    [LibraryImport(Gl)] private static partial byte* glGetString(int name);
}
