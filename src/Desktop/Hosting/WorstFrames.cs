using System.Globalization;
using System.Text;
using Wrecktown.Engine.Destruction;
using Wrecktown.Engine.Physics;

namespace Wrecktown.Desktop.Hosting;

/// <summary>
/// What the slowest frames of a run spent their time on, beside the middle ones: per frame the solver's stages,
/// syncing and settling, the rest of the frame, the pieces thrown and reused, the awake bodies, contacts, wakes and
/// collections. Switched on with the physics profile (benchmarks only); it keeps a row per frame in arrays made up front.
/// </summary>
internal sealed class WorstFrames
{
    private static readonly string[] s_Columns =
    [
        "total_ms", "cpu_ms", "step_ms", "narrow_ms", "solve_ms", "broad_ms", "sync_ms", "settle_ms", "rest_ms",
        "thrown_before", "thrown", "reused", "awake", "contacts", "pairs", "woken", "settled", "gc0",
        "broken", "queued", "knocked", "alloc_b", "trigger_ms", "update_ms", "other_ms",
    ];

    private readonly double[][] m_Rows;
    private readonly int m_Narrow = PhysicsProfile.StageIndex("NarrowPhase");
    private readonly int m_Solve = PhysicsProfile.StageIndex("Solve");
    private readonly int m_Broad = PhysicsProfile.StageIndex("BroadPhase");
    private int m_Count;
    private int m_ThrownBefore;
    private long m_Reused;
    private int m_Gc;
    private int m_Broken;
    private long m_Knocked;

    public WorstFrames(int capacity)
    {
        m_Rows = new double[capacity][];
        for (int i = 0; i < capacity; i++)
        {
            m_Rows[i] = new double[s_Columns.Length];
        }
    }

    /// <summary>
    /// Call just before the first frame to record: forgets the frames so far, or with <paramref name="keepRows"/>
    /// keeps them and only starts counting anew from <paramref name="service"/> (the next city of one run).
    /// </summary>
    public void Reset(DestructionService? service, bool keepRows = false)
    {
        if (!keepRows)
        {
            m_Count = 0;
        }

        m_ThrownBefore = service?.PiecesLastFrame ?? 0;
        m_Reused = service?.ReusedLiveCount ?? 0;
        m_Gc = GC.CollectionCount(0);
        m_Broken = service?.BrokenCount ?? 0;
        m_Knocked = service?.KnockCount ?? 0;
    }

    /// <summary>
    /// Records the frame that just ran in <paramref name="totalMs"/> (of which <paramref name="cpuMs"/> on the calling
    /// thread's CPU, and <paramref name="allocatedBytes"/> allocated on it);
    /// <paramref name="phases"/>, when given, holds the frame's physics, update, render and other milliseconds.
    /// </summary>
    public void Add(double totalMs, double cpuMs, PhysicsProfile profile, DestructionService? service, long allocatedBytes = 0, double[]? phases = null)
    {
        if (m_Count >= m_Rows.Length)
        {
            return;
        }

        var row = m_Rows[m_Count++];
        int thrown = service?.PiecesLastFrame ?? 0;
        long reused = service?.ReusedLiveCount ?? 0;
        int gc = GC.CollectionCount(0);
        int c = 0;
        row[c++] = totalMs;
        row[c++] = cpuMs;
        row[c++] = profile.FrameStepMs;
        row[c++] = m_Narrow >= 0 ? profile.FrameStageMs(m_Narrow) : 0;
        row[c++] = m_Solve >= 0 ? profile.FrameStageMs(m_Solve) : 0;
        row[c++] = m_Broad >= 0 ? profile.FrameStageMs(m_Broad) : 0;
        row[c++] = profile.FrameSyncMs;
        row[c++] = profile.FrameSettleMs;
        row[c++] = totalMs - profile.FrameStepMs - profile.FrameSyncMs - profile.FrameSettleMs;
        row[c++] = m_ThrownBefore;
        row[c++] = thrown;
        row[c++] = reused - m_Reused;
        row[c++] = profile.FrameAwake;
        row[c++] = profile.FrameContacts;
        row[c++] = profile.FramePairs;
        row[c++] = profile.FrameWoken;
        row[c++] = profile.FrameSettled;
        row[c++] = gc - m_Gc;
        int broken = service?.BrokenCount ?? 0;
        row[c++] = broken - m_Broken;
        row[c++] = service?.PendingCount ?? 0;
        long knocked = service?.KnockCount ?? 0;
        row[c++] = knocked - m_Knocked;
        row[c++] = allocatedBytes;
        row[c++] = profile.FrameTriggerMs;
        row[c++] = phases?[1] ?? 0;
        row[c] = phases != null ? phases[2] + phases[3] : 0;
        m_Broken = broken;
        m_Knocked = knocked;
        m_ThrownBefore = thrown;
        m_Reused = reused;
        m_Gc = gc;
    }

    /// <summary>Every frame's row as CSV with a header line, frame index first (for a closer look at a run).</summary>
    public void WriteCsv(TextWriter writer)
    {
        writer.WriteLine("frame," + string.Join(',', s_Columns));
        for (int i = 0; i < m_Count; i++)
        {
            writer.Write(i.ToString(CultureInfo.InvariantCulture));
            foreach (double v in m_Rows[i])
            {
                writer.Write(',');
                writer.Write(v.ToString("0.###", CultureInfo.InvariantCulture));
            }

            writer.WriteLine();
        }
    }

    /// <summary>Means of the slowest 1 % of the frames, then of the middle tenth, as "{worst:..;worst_cpu:..;middle:..}" (the slowest by wall time, then by CPU time).</summary>
    public string Format()
    {
        if (m_Count == 0)
        {
            return "{}";
        }

        var order = new int[m_Count];
        for (int i = 0; i < m_Count; i++)
        {
            order[i] = i;
        }

        Array.Sort(order, (a, b) => m_Rows[b][0].CompareTo(m_Rows[a][0]));
        int worst = Math.Max(1, m_Count / 100);
        int mid = Math.Max(1, m_Count / 10);
        var sb = new StringBuilder("{worst:");
        Mean(sb, order.AsSpan(0, worst));
        var byCpu = (int[])order.Clone();
        Array.Sort(byCpu, (a, b) => m_Rows[b][1].CompareTo(m_Rows[a][1]));
        sb.Append(";worst_cpu:");
        Mean(sb, byCpu.AsSpan(0, worst));
        sb.Append(";middle:");
        Mean(sb, order.AsSpan(Math.Max(0, (m_Count / 2) - (mid / 2)), Math.Min(mid, m_Count)));
        sb.Append('}');
        return sb.ToString();
    }

    private void Mean(StringBuilder sb, ReadOnlySpan<int> frames)
    {
        for (int c = 0; c < s_Columns.Length; c++)
        {
            double sum = 0;
            foreach (int f in frames)
            {
                sum += m_Rows[f][c];
            }

            sb.Append(c > 0 ? "," : string.Empty).Append(s_Columns[c]).Append('=')
                .Append((sum / frames.Length).ToString("0.00", CultureInfo.InvariantCulture));
        }
    }
}
