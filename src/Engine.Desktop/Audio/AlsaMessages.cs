using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Desktop.Audio;

/// <summary>
/// ALSA's library prints its own errors straight to the standard error stream: on a machine without a sound
/// card, opening the device prints some thirty lines of them before the device is found missing. While the
/// device is being opened they are dropped; the audio layer says in one line what they mean.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    /// <summary>Runs <paramref name="action"/> with ALSA's error messages dropped, then gives them back their printer.</summary>
    public static void Silenced(Action action)
    {
        bool silenced = OperatingSystem.IsLinux() && TrySetHandler(&Drop);
        try
        {
            action();
        }
        finally
        {
            if (silenced)
            {
                // Null is ALSA's own printer again.
                TrySetHandler(null);
            }
        }
    }

    private static bool TrySetHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler)
    {
        try
        {
            return SetErrorHandler(handler) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing that could print.
            return false;
        }
    }

    // ALSA calls this as a variadic function (a printf format and its arguments follow); on the Linux ABIs .NET
    // runs on, a variadic call passes its fixed arguments as an ordinary call does, so a handler that reads
    // only those five is called correctly.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
