using System.Globalization;
using System.Runtime.InteropServices;

namespace QiaoKuai.Engine.Raylib;

/// <summary>
/// How many threads the software rasteriser (Mesa's llvmpipe, on machines without a GPU) draws with. It starts
/// one a processor; a frame of the game is not big enough to keep that many busy, and every thread woken for a
/// frame costs time of its own. Measured on 15 processors at 60 fps: 6 threads spend about a tenth less CPU a
/// frame than 15 and still draw a level in well under a frame's time uncapped. A GPU driver ignores the setting,
/// and one the user set is kept.
/// </summary>
internal static partial class RasterThreads
{
    /// <summary>The most threads the game asks for.</summary>
    public const int Most = 6;

    private const string Variable = "LP_NUM_THREADS";

    /// <summary>The count to ask for on a machine with this many processors: all of them up to <see cref="Most"/>.</summary>
    public static int For(int processors) => Math.Clamp(processors, 1, Most);

    /// <summary>
    /// Sets the count for the rasteriser, unless the environment already names one. It is read when the first GL
    /// context is made, so call before the window opens. The native environment is written, which the driver reads.
    /// </summary>
    public static void Limit()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
        {
            return;
        }

        var count = For(Environment.ProcessorCount).ToString(CultureInfo.InvariantCulture);
        try
        {
            _ = SetEnv(Variable, count, 0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library's setenv the rasteriser keeps its own count.
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
