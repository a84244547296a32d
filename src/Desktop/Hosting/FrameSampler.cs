using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Wrecktown.Desktop.Hosting;

/// <summary>
/// The figures of a run of frames as the benchmarks report them: the first frame on its own (wall time and bytes
/// allocated), then over the rest the mean and percentiles of wall time, CPU time per frame of the whole process
/// (worker threads included) and of the calling thread, and bytes allocated per frame on every thread and on the
/// calling one. Main thread only; allocation-free between <see cref="Start"/> and <see cref="Stop"/> once its
/// capacity is reached.
/// </summary>
internal sealed partial class FrameSampler
{
    private readonly List<double> m_Times;
    private readonly List<double> m_MainCpu;
    private readonly List<double> m_ProcessCpuAt;
    private TimeSpan m_ProcessCpu;
    private double m_ThreadCpuMs;
    private long m_AllocAll;
    private long m_AllocMain;
    private int m_Gen0;
    private long m_FrameStart;
    private double m_FrameCpuStart = double.NaN;
    private long m_FirstAlloc;

    public FrameSampler(int capacity = 1024)
    {
        m_Times = new List<double>(capacity);
        m_MainCpu = new List<double>(capacity);
        m_ProcessCpuAt = new List<double>(capacity);
    }

    /// <summary>Frames recorded since <see cref="Start"/>.</summary>
    public int Count => m_Times.Count;

    /// <summary>Bytes allocated on every thread in the first frame.</summary>
    public long FirstFrameAllocated => m_FirstAlloc;

    /// <summary>Process CPU milliseconds (every thread) over the frames after the first.</summary>
    public double ProcessCpuMs { get; private set; }

    /// <summary>CPU milliseconds of the thread that ran the frames; NaN where the system does not say.</summary>
    public double ThreadCpuMs { get; private set; }

    /// <summary>Bytes allocated on every thread over the run.</summary>
    public long AllocatedAll { get; private set; }

    /// <summary>Bytes allocated on the calling thread over the run.</summary>
    public long AllocatedMain { get; private set; }

    public int Gen0Collections { get; private set; }

    public IReadOnlyList<double> Times => m_Times;

    public void Start()
    {
        m_Times.Clear();
        m_MainCpu.Clear();
        m_ProcessCpuAt.Clear();
        m_Gen0 = GC.CollectionCount(0);
        m_AllocMain = GC.GetAllocatedBytesForCurrentThread();
        m_AllocAll = GC.GetTotalAllocatedBytes(precise: true);
        m_ProcessCpu = Environment.CpuUsage.TotalTime;
        m_ThreadCpuMs = CurrentThreadCpuMs();
    }

    public void BeginFrame()
    {
        m_FrameCpuStart = CurrentThreadCpuMs();
        m_FrameStart = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        double wall = Stopwatch.GetElapsedTime(m_FrameStart).TotalMilliseconds;
        m_MainCpu.Add(CurrentThreadCpuMs() - m_FrameCpuStart);
        Record(wall);
    }

    /// <summary>Records a frame timed elsewhere (its main-thread CPU time unknown).</summary>
    public void Add(double milliseconds)
    {
        m_MainCpu.Add(double.NaN);
        Record(milliseconds);
    }

    /// <summary>Frames per second over <paramref name="count"/> frames from <paramref name="start"/> (from their mean).</summary>
    public double SpanFps(int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++)
        {
            sum += m_Times[i];
        }

        return 1000.0 * count / Math.Max(sum, 1e-3);
    }

    /// <summary>Main-thread CPU milliseconds per frame over a span of frames; NaN where it was not measured.</summary>
    public double SpanMainCpuMs(int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++)
        {
            sum += m_MainCpu[i];
        }

        return sum / Math.Max(1, count);
    }

    /// <summary>
    /// Wall, main-thread CPU and process CPU milliseconds per frame over the frames of a span that <paramref name="pick"/>
    /// takes (by index), from the second frame on.
    /// </summary>
    public (double Wall, double MainCpu, double ProcessCpu, int Frames) SpanOf(int start, int count, Func<int, bool> pick)
    {
        double wall = 0, main = 0, process = 0;
        int frames = 0;
        for (int i = Math.Max(1, start); i < start + count && i < m_Times.Count; i++)
        {
            if (!pick(i))
            {
                continue;
            }

            wall += m_Times[i];
            main += m_MainCpu[i];
            process += m_ProcessCpuAt[i] - m_ProcessCpuAt[i - 1];
            frames++;
        }

        int n = Math.Max(1, frames);
        return (wall / n, main / n, process / n, frames);
    }

    /// <summary>
    /// Process CPU milliseconds (every thread: the rasteriser's and the physics workers' too) per frame over a span
    /// of frames from the second on, measured from the end of the frame before it.
    /// </summary>
    public double SpanProcessCpuMs(int start, int count)
    {
        if (start < 1 || start + count > m_ProcessCpuAt.Count)
        {
            return double.NaN;
        }

        return (m_ProcessCpuAt[start + count - 1] - m_ProcessCpuAt[start - 1]) / Math.Max(1, count);
    }

    private void Record(double milliseconds)
    {
        m_Times.Add(milliseconds);
        m_ProcessCpuAt.Add(Environment.CpuUsage.TotalTime.TotalMilliseconds);
        if (m_Times.Count == 1)
        {
            // The rest is measured from the end of the first frame, which has figures of its own.
            long all = GC.GetTotalAllocatedBytes(precise: true);
            m_FirstAlloc = all - m_AllocAll;
            m_AllocAll = all;
            m_AllocMain = GC.GetAllocatedBytesForCurrentThread();
            m_ProcessCpu = Environment.CpuUsage.TotalTime;
            m_ThreadCpuMs = CurrentThreadCpuMs();
        }
    }

    public void Stop()
    {
        ThreadCpuMs = CurrentThreadCpuMs() - m_ThreadCpuMs;
        ProcessCpuMs = (Environment.CpuUsage.TotalTime - m_ProcessCpu).TotalMilliseconds;
        AllocatedAll = GC.GetTotalAllocatedBytes(precise: true) - m_AllocAll;
        AllocatedMain = GC.GetAllocatedBytesForCurrentThread() - m_AllocMain;
        Gen0Collections = GC.CollectionCount(0) - m_Gen0;
    }

    /// <summary>
    /// Appends "{prefix}_first_ms" and "_first_alloc_bytes" (the first frame), then over every later frame
    /// "_mean_ms", "_p50_ms", "_p95_ms", "_p99_ms", "_max_ms" (wall time), "_cpu_ms_per_frame" (process),
    /// "_main_cpu_ms_per_frame", "_alloc_bytes_per_frame" (every thread), "_main_alloc_bytes_per_frame" and
    /// "_gen0_collections" (the whole run).
    /// </summary>
    public void Report(string prefix, List<(string Name, string Value)> figures)
    {
        int n = m_Times.Count;
        if (n == 0)
        {
            return;
        }

        var rest = m_Times.Skip(1).ToArray();
        if (rest.Length == 0)
        {
            rest = [m_Times[0]];
        }

        Array.Sort(rest);
        int later = Math.Max(1, n - 1);
        figures.Add(($"{prefix}_first_ms", F(m_Times[0])));
        figures.Add(($"{prefix}_first_alloc_bytes", m_FirstAlloc.ToString(CultureInfo.InvariantCulture)));
        figures.Add(($"{prefix}_mean_ms", F(rest.Average())));
        figures.Add(($"{prefix}_p50_ms", F(Percentile(rest, 0.50))));
        figures.Add(($"{prefix}_p95_ms", F(Percentile(rest, 0.95))));
        figures.Add(($"{prefix}_p99_ms", F(Percentile(rest, 0.99))));
        figures.Add(($"{prefix}_max_ms", F(rest[^1])));
        figures.Add(($"{prefix}_cpu_ms_per_frame", F(ProcessCpuMs / later)));
        if (!double.IsNaN(ThreadCpuMs))
        {
            figures.Add(($"{prefix}_main_cpu_ms_per_frame", F(ThreadCpuMs / later)));
        }

        figures.Add(($"{prefix}_alloc_bytes_per_frame", (AllocatedAll / later).ToString(CultureInfo.InvariantCulture)));
        figures.Add(($"{prefix}_main_alloc_bytes_per_frame", (AllocatedMain / later).ToString(CultureInfo.InvariantCulture)));
        figures.Add(($"{prefix}_gen0_collections", Gen0Collections.ToString(CultureInfo.InvariantCulture)));
    }

    public static double Percentile(double[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    public static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);

    /// <summary>CPU time of the calling thread in milliseconds (Linux), NaN elsewhere.</summary>
    public static double CurrentThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux())
        {
            return double.NaN;
        }

        const int ClockThreadCpuTime = 3;
        return ClockGetTime(ClockThreadCpuTime, out var ts) == 0 ? (ts.Seconds * 1000.0) + (ts.Nanoseconds / 1e6) : double.NaN;
    }

    /// <summary>CPU time of the whole process, every thread, in milliseconds (Linux), NaN elsewhere.</summary>
    public static double ProcessCpuNowMs()
    {
        if (!OperatingSystem.IsLinux())
        {
            return double.NaN;
        }

        const int ClockProcessCpuTime = 2;
        return ClockGetTime(ClockProcessCpuTime, out var ts) == 0 ? (ts.Seconds * 1000.0) + (ts.Nanoseconds / 1e6) : double.NaN;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
