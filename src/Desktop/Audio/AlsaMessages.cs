using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Shiftbot.Desktop.Audio;

/// <summary>
/// libasound prints its own complaints to stderr (dozens of lines when there is no sound card) while
/// the audio device is opened. The game says "No sound device" in its log instead, so those lines
/// are muted unless the log is mirrored to the terminal.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool _muted;

    public static void Mute()
    {
        if (_muted || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;   // not ALSA: nothing to mute
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&Ignore);
        _muted = true;
    }

    // The C handler is variadic; this one takes the fixed arguments only and reads none of them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
