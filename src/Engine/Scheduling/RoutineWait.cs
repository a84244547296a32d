/*
 * Selects the resume test that RoutineScheduler.Run applies to a waiting routine.
 */
namespace Wrecktown.Engine.Scheduling;

internal enum RoutineWait
{
    NextFrame,
    Seconds,
    EndOfFrame,
    Routine,
}
