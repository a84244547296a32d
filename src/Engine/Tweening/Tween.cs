/*
 * Holds the state of one tween while TweenService creates, advances and recycles it. Create and
 * Compact both call Reset and raise Version, so an older TweenHandle no longer matches a reused
 * object.
 */
using System.Numerics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Tweening;

/// <summary>One running tween; pooled by <see cref="TweenService"/>, reached from outside only through handles.</summary>
internal sealed class Tween
{
    public int Version;
    public TweenProperty Property;
    public bool Local;
    public SceneNode? Node;
    public IAlphaTarget? AlphaTarget;
    public Action<float>? Setter;
    public object? Key;
    public Vector3 From;
    public Vector3 To;
    public float FromValue;
    public float ToValue;
    public float Duration;
    public float Delay;
    public double Elapsed;
    /// <summary>
    /// Tick skips the tween while this equals the current frame; a take-over copies the older
    /// tween's value.
    /// </summary>
    public long CreatedFrame;
    public Ease Ease;
    public Action? OnComplete;
    public bool Killed;
    public bool Done;
    /// <summary>
    /// While false, the start value is read again once the delay has run out.
    /// </summary>
    public bool Captured;

    // Shake: offsets from the rest position, the last one is zero.
    public Vector3[] Waypoints = new Vector3[16];
    public int WaypointCount;
    public Vector3 Rest;

    /// <summary>
    /// Leaves Version alone, since restarting it could revive old handles.
    /// </summary>
    public void Reset()
    {
        Node = null;
        AlphaTarget = null;
        Setter = null;
        Key = null;
        OnComplete = null;
        Killed = false;
        Done = false;
        Captured = false;
        Elapsed = 0;
        Delay = 0;
        WaypointCount = 0;
        Ease = Ease.OutQuad;
        Local = false;
    }

    public void EnsureWaypoints(int count)
    {
        if (Waypoints.Length < count)
        {
            // Old offsets are not copied; BuildShake refills the entries it uses.
            Waypoints = new Vector3[Math.Max(count, Waypoints.Length * 2)];
        }
    }
}
