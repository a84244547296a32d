using System.Globalization;
using Wrecktown.Engine.Physics;

namespace Wrecktown.Desktop.Hosting;

/// <summary>
/// Lets a benchmark run compare thread crossovers without a rebuild: WRECKTOWN_MT_THRESHOLD sets the awake bodies
/// from which the solver uses its workers (0: always; "off": never), WRECKTOWN_MT_THREADS the threads they use, and
/// WRECKTOWN_PHYSICS_OVERLAP=off keeps a window's physics step in the frame's physics phase instead of beside the
/// drawing (see <see cref="Overlap"/>).
/// </summary>
internal static class PhysicsThreading
{
    /// <summary>
    /// A window steps physics beside the drawing unless WRECKTOWN_PHYSICS_OVERLAP is "off"; deterministic worlds
    /// never do, whatever is asked.
    /// </summary>
    public static void Overlap(PhysicsWorld physics, bool window)
    {
        physics.Overlapped = window && Environment.GetEnvironmentVariable("WRECKTOWN_PHYSICS_OVERLAP") != "off";
    }

    public static void FromEnvironment(PhysicsWorld physics)
    {
        string? threshold = Environment.GetEnvironmentVariable("WRECKTOWN_MT_THRESHOLD");
        if (threshold == "off")
        {
            physics.MultiThreaded = false;
        }
        else if (int.TryParse(threshold, NumberStyles.Integer, CultureInfo.InvariantCulture, out int from))
        {
            physics.MultiThreadThreshold = Math.Max(0, from);
        }

        if (int.TryParse(Environment.GetEnvironmentVariable("WRECKTOWN_MT_THREADS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int threads))
        {
            PhysicsWorld.ThreadCount = threads;
        }
    }
}
