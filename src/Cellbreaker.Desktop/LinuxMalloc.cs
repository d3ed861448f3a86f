using System.Runtime.InteropServices;

namespace Cellbreaker.Desktop;

/// <summary>
/// glibc's default malloc thresholds keep returning the driver's large buffers to the system and
/// fetching them again each frame; raised thresholds halve the frame time of a busy scene.
/// </summary>
internal static partial class LinuxMalloc
{
    private const int M_TRIM_THRESHOLD = -1;
    private const int M_MMAP_THRESHOLD = -3;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    public static void Tune()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Mallopt(M_MMAP_THRESHOLD, 32 << 20);
            Mallopt(M_TRIM_THRESHOLD, 256 << 20);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl): nothing to tune.
        }
    }
}
