using System.Runtime.InteropServices;

namespace Hookblade.Platform.Desktop;

/// <summary>
/// Hushes the ALSA library's own error printing. With no sound server and no sound card, opening the audio
/// device probes ALSA, which prints a screen of lines to standard error, where the device's one log line
/// already says the game plays silent. Raylib's audio loads the same library, so the handler set here is its.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    public static void Hush()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = SetErrorHandler(&Ignore);
        }
        catch (DllNotFoundException)
        {
            // No ALSA on this machine: nothing of it will print.
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged<byte*, int, byte*, int, byte*, void> handler);

    // The library's handler is variadic; one that reads none of the arguments after the format is safe to give it.
    [UnmanagedCallersOnly]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
