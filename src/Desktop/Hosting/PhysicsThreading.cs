using System.Globalization;
using Wrecktown.Engine.Physics;

namespace Wrecktown.Desktop.Hosting;

/// <summary>
/// Lets a benchmark run compare thread crossovers without a rebuild: WRECKTOWN_MT_THRESHOLD sets the awake bodies
/// from which the solver uses its workers (0: always; "off": never), WRECKTOWN_MT_THREADS the threads they use,
/// WRECKTOWN_BOX_CONTACTS=0 leaves box pairs to the solver's general contact method, WRECKTOWN_QUICK_PAIRS=0 goes
/// through a step's pairs the older way (see <see cref="PhysicsWorld.QuickPairs"/>), WRECKTOWN_PAIR_SWEEP=0 leaves
/// the broad phase's stale pairs to the library's own slow sweep, WRECKTOWN_PAIR_CHECKS the 128ths of the pair table
/// checked for stale pairs each step (0: none besides the library's), WRECKTOWN_QUICK_RESETTLE=0 gives woken pieces
/// the full settling time, WRECKTOWN_PLACE_IN_STEP=0 places the bodies a
/// disaster pulls through the solver's pose setters, and
/// WRECKTOWN_PHYSICS_OVERLAP=off keeps a window's physics step in the frame's physics phase instead of beside the
/// drawing (see <see cref="Overlap"/>).
/// </summary>
internal static class PhysicsThreading
{
    /// <summary>
    /// WRECKTOWN_FULL_DETAIL_AWAKE sets the awake bodies up to which a break makes all its pieces (0: always);
    /// WRECKTOWN_KNOCKS_PER_FRAME the loose fragments knocked per frame (0: through the queue of breaks).
    /// </summary>
    public static void FromEnvironment(Wrecktown.Engine.Destruction.DestructionService? service)
    {
        if (service == null)
        {
            return;
        }

        if (int.TryParse(Environment.GetEnvironmentVariable("WRECKTOWN_FULL_DETAIL_AWAKE"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int awake))
        {
            service.FullDetailAwake = Math.Max(0, awake);
        }

        if (int.TryParse(Environment.GetEnvironmentVariable("WRECKTOWN_KNOCKS_PER_FRAME"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int knocks))
        {
            service.KnocksPerFrame = Math.Max(0, knocks);
        }
    }

    /// <summary>WRECKTOWN_DETERMINISTIC=1: a run that measures or compares asks the solver to step deterministically.</summary>
    public static bool DeterministicAsked => Environment.GetEnvironmentVariable("WRECKTOWN_DETERMINISTIC") == "1";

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

        if (Environment.GetEnvironmentVariable("WRECKTOWN_BOX_CONTACTS") == "0")
        {
            physics.BoxContacts = false;
        }

        if (Environment.GetEnvironmentVariable("WRECKTOWN_QUICK_PAIRS") == "0")
        {
            physics.QuickPairs = false;
        }

        if (Environment.GetEnvironmentVariable("WRECKTOWN_PAIR_SWEEP") == "0")
        {
            physics.SweepsPairTable = false;
        }

        if (int.TryParse(Environment.GetEnvironmentVariable("WRECKTOWN_PAIR_CHECKS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int checks))
        {
            physics.PairChecksPerStep = Math.Max(0, checks);
        }

        if (Environment.GetEnvironmentVariable("WRECKTOWN_QUICK_RESETTLE") == "0")
        {
            physics.QuickResettle = false;
        }

        if (Environment.GetEnvironmentVariable("WRECKTOWN_PLACE_IN_STEP") == "0")
        {
            physics.PlaceHeldInStep = false;
        }

        if (int.TryParse(Environment.GetEnvironmentVariable("WRECKTOWN_MT_THREADS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int threads))
        {
            PhysicsWorld.ThreadCount = threads;
        }
    }
}
