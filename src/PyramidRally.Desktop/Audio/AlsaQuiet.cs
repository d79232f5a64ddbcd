using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace PyramidRally.Desktop.Audio;

/// <summary>
/// On a machine without a sound card, ALSA prints dozens of lines while the sound device is looked for. This
/// silences ALSA's own messages while the device opens (the game logs one line of its own instead).
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(IntPtr handler);

    // ALSA's handler takes (file, line, function, err, fmt, ...); the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

    public static void Run(Action action)
    {
        var quiet = false;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                quiet = SetHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore) == 0;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
        }
        try
        {
            action();
        }
        finally
        {
            if (quiet) _ = SetHandler(IntPtr.Zero); // putting the default handler back cannot fail in a way worth telling
        }
    }
}
