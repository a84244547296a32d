using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// With WRECKTOWN_RENDER_PROBE set to a file, each frame's drawing is cut into named steps, the rasteriser waited
/// for at the end of each, and one line per frame written there: per step the wall, the process CPU (the rasteriser's
/// threads included) and the window thread's CPU milliseconds, then the bytes each step allocated on the window thread
/// ("alloc=step:bytes,..."). Waiting serialises the frame, so this tells where the work goes, not how fast
/// a frame is. Off (and free) otherwise. Window thread only.
/// </summary>
internal static class RenderProbe
{
    private const int Steps = 16;

    private static readonly string? s_Path = Environment.GetEnvironmentVariable("WRECKTOWN_RENDER_PROBE");
    private static readonly string[] s_Names = new string[Steps];
    private static readonly double[] s_Wall = new double[Steps];
    private static readonly double[] s_Cpu = new double[Steps];
    private static readonly double[] s_Main = new double[Steps];
    private static double s_MainAt;
    private static long s_BytesAt;
    private static readonly long[] s_Bytes = new long[Steps];
    private static readonly StringBuilder s_Line = new();
    private static int s_Count;
    private static int s_Frame;
    private static long s_At;
    private static double s_CpuAt;
    private static StreamWriter? s_Out;

    public static bool On { get; } = !string.IsNullOrEmpty(s_Path);

    /// <summary>WRECKTOWN_RENDER_PROBE_WHOLE=1: no waits, one step per frame (its whole drawing), to compare frames.</summary>
    public static bool Whole { get; } = Environment.GetEnvironmentVariable("WRECKTOWN_RENDER_PROBE_WHOLE") == "1";

    /// <summary>Starts a frame's steps (the rasteriser is waited for first, so the last frame's work stays out).</summary>
    public static void Begin()
    {
        if (!On)
        {
            return;
        }

        if (!Whole)
        {
            ParticleBatch.WaitForRasteriser();
        }

        s_Count = 0;
        s_At = Stopwatch.GetTimestamp();
        s_CpuAt = Environment.CpuUsage.TotalTime.TotalMilliseconds;
        s_MainAt = Hosting.FrameSampler.CurrentThreadCpuMs();
        s_BytesAt = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Ends the step named <paramref name="name"/>: waits for the rasteriser and notes what it took.</summary>
    public static void Mark(string name)
    {
        if (!On || s_Count == Steps || (Whole && name != "present"))
        {
            return;
        }

        double main = ParticleBatch.WaitForRasteriser();
        long now = Stopwatch.GetTimestamp();
        double cpu = Environment.CpuUsage.TotalTime.TotalMilliseconds;
        s_Names[s_Count] = name;
        s_Wall[s_Count] = Stopwatch.GetElapsedTime(s_At, now).TotalMilliseconds;
        s_Cpu[s_Count] = cpu - s_CpuAt;
        s_Count++;
        s_At = now;
        s_CpuAt = cpu;
        s_Main[s_Count - 1] = main - s_MainAt;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        s_Bytes[s_Count - 1] = bytes - s_BytesAt;
        s_MainAt = Hosting.FrameSampler.CurrentThreadCpuMs();
        s_BytesAt = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>
    /// Writes the frame's line, with what it drew: pieces merged in flight, baked, gathered, texels copied, particles
    /// and the screens they covered, pieces waiting to be baked, bakes and unbakes so far, the chunks' GPU version,
    /// instance groups.
    /// </summary>
    public static void End(int merged, int baked, int gathered, int copied, int particles, float particleScreens, int waiting = 0, int bakes = 0, int unbakes = 0, int debrisVersion = 0, int groupCount = 0)
    {
        if (!On)
        {
            return;
        }

        s_Out ??= new StreamWriter(s_Path!, append: false);
        s_Line.Clear();
        s_Line.Append(CultureInfo.InvariantCulture, $"frame={s_Frame++} merged={merged} baked={baked} gathered={gathered} copied={copied} particles={particles} particle_screens={particleScreens:0.00} waiting={waiting} bakes={bakes} unbakes={unbakes} dversion={debrisVersion} ngroups={groupCount}");
        if (DrawSwitches.Alternating)
        {
            // Which side of an in-run comparison the frame drew: 1 with the switches.
            s_Line.Append(DrawSwitches.SwitchedFrame ? " alt=1" : " alt=0");
        }

        for (int i = 0; i < s_Count; i++)
        {
            s_Line.Append(CultureInfo.InvariantCulture, $" {s_Names[i]}={s_Wall[i]:0.00}/{s_Cpu[i]:0.00}/{s_Main[i]:0.00}");
        }

        // Bytes the window thread allocated, per step that allocated any.
        s_Line.Append(" alloc=");
        for (int i = 0; i < s_Count; i++)
        {
            if (s_Bytes[i] != 0)
            {
                s_Line.Append(CultureInfo.InvariantCulture, $"{s_Names[i]}:{s_Bytes[i]},");
            }
        }

        s_Out.WriteLine(s_Line);
        s_Out.Flush();
    }
}
