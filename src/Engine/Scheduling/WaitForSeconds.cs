namespace Wrecktown.Engine.Scheduling;

/// <summary>Yielded by a routine to wait for seconds of game time (a paused game waits for ever).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
