using System.Numerics;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Mathematics;

namespace Wrecktown.Engine.Tweening;

/// <summary>
/// Moves, scales, shakes and fades over game time. A tween advances from the frame after it was started, in
/// <see cref="FramePhase.LateUpdate"/>, so a tween of d seconds ends exactly d seconds of game time after the frame
/// that started it. A new tween on the same target and property takes over (the old one ends without completing);
/// tweens on destroyed targets are dropped silently. Main thread only; reached as
/// <c>engine.GetSystem&lt;TweenService&gt;()</c>.
/// </summary>
public sealed class TweenService : IFrameSystem
{
    private readonly List<Tween> m_Active = new();
    private readonly Stack<Tween> m_Pool = new();
    // Its own comparer: the default one of the key makes the enum's comparer on the first match (a tween's end),
    // which allocated in a frame of play.
    private readonly Dictionary<(object Target, TweenProperty Property), Tween> m_ByTarget = new(TargetComparer.Instance);
    private GameEngine? m_Engine;
    private XorShift32 m_Random = new(0x9E3779B9u);

    public FramePhase Phase => FramePhase.LateUpdate;

    /// <summary>Tweens running or waiting.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in m_Active)
            {
                if (!t.Killed && !t.Done)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>
    /// Running tweens whose node or owner has been destroyed. They are dropped at the next tick, so anything above
    /// zero after a frame has passed is a tween that outlived its target.
    /// </summary>
    public int ActiveOnGoneTargets
    {
        get
        {
            int n = 0;
            foreach (var t in m_Active)
            {
                if (!t.Killed && !t.Done && IsTargetGone(t))
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Tweens made and waiting for use.</summary>
    public int PooledCount => m_Pool.Count;

    /// <summary>
    /// Makes room for <paramref name="count"/> tweens at once up front (while loading): a black hole pulls a hundred
    /// pieces in one frame, each its own tween, and a pool grown there allocated in the middle of play.
    /// </summary>
    public void Reserve(int count)
    {
        m_Pool.EnsureCapacity(count);
        while (m_Pool.Count + m_Active.Count < count)
        {
            m_Pool.Push(new Tween());
        }

        m_Active.EnsureCapacity(count);
        m_ByTarget.EnsureCapacity(count);
    }

    /// <summary>Seeds the shake randomness so runs repeat exactly.</summary>
    public void Seed(uint seed) => m_Random = new(seed, 0x9E3779B9u);

    /// <summary>The engine's tween service, created on first use.</summary>
    public static TweenService Of(GameEngine engine)
    {
        var service = engine.GetSystem<TweenService>();
        if (service == null)
        {
            service = new TweenService();
            engine.AddSystem(service);
        }

        service.m_Engine ??= engine;
        return service;
    }

    /// <summary>Moves the node's world (or local) position to <paramref name="target"/>.</summary>
    public TweenHandle Move(SceneNode node, Vector3 target, float seconds, bool local = false)
    {
        var t = Create(node, TweenProperty.Position, seconds);
        t.Local = local;
        t.To = target;
        t.From = local ? node.LocalPosition : node.Position;
        t.Captured = true;
        return Start(t);
    }

    /// <summary>Moves one axis (0 x, 1 y, 2 z) of the node's world (or local) position; the others stay free.</summary>
    public TweenHandle MoveAxis(SceneNode node, int axis, float target, float seconds, bool local = false)
    {
        if (axis is < 0 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(axis), "Axis is 0 (x), 1 (y) or 2 (z).");
        }

        var t = Create(node, TweenProperty.PositionX + axis, seconds);
        t.Local = local;
        t.ToValue = target;
        t.FromValue = Component(local ? node.LocalPosition : node.Position, axis);
        t.Captured = true;
        return Start(t);
    }

    /// <summary>Scales the node's local scale to <paramref name="target"/>.</summary>
    public TweenHandle Scale(SceneNode node, Vector3 target, float seconds)
    {
        var t = Create(node, TweenProperty.Scale, seconds);
        t.To = target;
        t.From = node.LocalScale;
        t.Captured = true;
        return Start(t);
    }

    /// <summary>
    /// Shakes the node's local position around where it rests: <paramref name="vibrato"/> direction changes per
    /// second, each turning up to <paramref name="randomness"/> degrees away from straight back, with the strength
    /// per axis fading to nothing if <paramref name="fadeOut"/>. Ends exactly at rest. A shake taking over another
    /// keeps the first shake's rest, so overlapping shakes never drift.
    /// </summary>
    public TweenHandle Shake(SceneNode node, float seconds, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var rest = node.LocalPosition;
        if (m_ByTarget.TryGetValue((node, TweenProperty.Shake), out var running) && !running.Killed && !running.Done)
        {
            rest = running.Rest;
        }

        var t = Create(node, TweenProperty.Shake, seconds);
        t.Rest = rest;
        t.Ease = Ease.Linear;
        t.Captured = true;
        BuildShake(t, seconds, strength, Math.Max(1, vibrato), Math.Clamp(randomness, 0f, 180f), fadeOut);
        return Start(t);
    }

    /// <summary>Fades an image, text label or canvas group to <paramref name="alpha"/>.</summary>
    public TweenHandle Fade(IAlphaTarget target, float alpha, float seconds)
    {
        var t = Create(target, TweenProperty.Alpha, seconds);
        t.AlphaTarget = target;
        t.FromValue = target.Alpha;
        t.ToValue = alpha;
        t.Captured = true;
        return Start(t);
    }

    /// <summary>Drives any float from one value to another; <paramref name="owner"/> keys the take-over and ends it when destroyed.</summary>
    public TweenHandle Value(Behaviour owner, float from, float to, float seconds, Action<float> setter)
    {
        var t = Create(owner, TweenProperty.Value, seconds);
        t.Setter = setter;
        t.FromValue = from;
        t.ToValue = to;
        t.Captured = true;
        return Start(t);
    }

    /// <summary>Kills every tween on the node (without completing them).</summary>
    public int KillAll(SceneNode node)
    {
        int n = 0;
        foreach (var t in m_Active)
        {
            if (!t.Killed && !t.Done && ReferenceEquals(t.Node, node))
            {
                Kill(t, false);
                n++;
            }
        }

        return n;
    }

    public void Tick(GameEngine engine)
    {
        m_Engine ??= engine;
        long frame = engine.Clock.FrameCount;
        float dt = engine.Clock.DeltaTime;

        // Index loop: completions may start new tweens, which wait for the next frame.
        int count = m_Active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = m_Active[i];
            if (t.Killed || t.Done || t.CreatedFrame == frame)
            {
                continue;
            }

            if (IsTargetGone(t))
            {
                Drop(t);
                continue;
            }

            t.Elapsed += dt;
            double run = t.Elapsed - t.Delay;
            if (run < 0)
            {
                continue;
            }

            if (!t.Captured)
            {
                Capture(t);
            }

            bool end = run >= t.Duration - 1e-6;
            float p = end || t.Duration <= 0 ? 1f : (float)(run / t.Duration);
            Apply(t, p);
            if (end)
            {
                Finish(t);
            }
        }

        Compact();
    }

    internal void Kill(Tween t, bool complete)
    {
        if (t.Killed || t.Done)
        {
            return;
        }

        if (complete && !IsTargetGone(t))
        {
            if (!t.Captured)
            {
                Capture(t);
            }

            Apply(t, 1f);
            Finish(t);
            return;
        }

        Drop(t);
    }

    private Tween Create(object key, TweenProperty property, float seconds)
    {
        var t = m_Pool.Count > 0 ? m_Pool.Pop() : new Tween();
        t.Reset();
        t.Version++;
        t.Key = key;
        t.Node = key as SceneNode;
        t.Property = property;
        t.Duration = MathF.Max(0, seconds);
        t.CreatedFrame = m_Engine?.Clock.FrameCount ?? (t.Node?.Engine?.Clock.FrameCount ?? 0);
        return t;
    }

    private TweenHandle Start(Tween t)
    {
        var key = t.Key!;
        TakeOver(key, t.Property, t);
        if (t.Property == TweenProperty.Position)
        {
            TakeOver(key, TweenProperty.PositionX, t);
            TakeOver(key, TweenProperty.PositionY, t);
            TakeOver(key, TweenProperty.PositionZ, t);
        }

        m_ByTarget[(key, t.Property)] = t;
        m_Active.Add(t);
        return new TweenHandle(this, t);
    }

    /// <summary>
    /// Ends the running tween of the target and property. The newcomer carries on the motion it replaces, so it moves
    /// in this frame already: a follow restarted every frame (a held magnet) would otherwise never move at all.
    /// </summary>
    private void TakeOver(object key, TweenProperty property, Tween newcomer)
    {
        if (m_ByTarget.TryGetValue((key, property), out var old))
        {
            if (!old.Killed && !old.Done && old.CreatedFrame < newcomer.CreatedFrame)
            {
                newcomer.CreatedFrame = old.CreatedFrame;
            }

            Drop(old);
        }
    }

    private void Drop(Tween t)
    {
        t.Killed = true;
        Unmap(t);
    }

    private void Finish(Tween t)
    {
        t.Done = true;
        Unmap(t);
        var callback = t.OnComplete;
        t.OnComplete = null;
        if (callback == null)
        {
            return;
        }

        // One failing completion must not stop the other tweens of the frame.
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error($"Tween completion failed: {e}");
        }
    }

    private void Unmap(Tween t)
    {
        if (t.Key != null && m_ByTarget.TryGetValue((t.Key, t.Property), out var mapped) && ReferenceEquals(mapped, t))
        {
            m_ByTarget.Remove((t.Key, t.Property));
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < m_Active.Count; r++)
        {
            var t = m_Active[r];
            if (t.Killed || t.Done)
            {
                t.Version++;
                t.Reset();
                m_Pool.Push(t);
                continue;
            }

            m_Active[w++] = t;
        }

        m_Active.RemoveRange(w, m_Active.Count - w);
    }

    private static bool IsTargetGone(Tween t)
    {
        if (t.Node != null)
        {
            return t.Node.IsDestroyed;
        }

        if (t.Key is Behaviour b)
        {
            return b.IsDestroyed || b.NodeOrNull == null || b.NodeOrNull.IsDestroyed;
        }

        return false;
    }

    private static void Capture(Tween t)
    {
        t.Captured = true;
        var node = t.Node;
        switch (t.Property)
        {
            case TweenProperty.Position:
                t.From = t.Local ? node!.LocalPosition : node!.Position;
                break;
            case TweenProperty.PositionX:
            case TweenProperty.PositionY:
            case TweenProperty.PositionZ:
                t.FromValue = Component(t.Local ? node!.LocalPosition : node!.Position, t.Property - TweenProperty.PositionX);
                break;
            case TweenProperty.Scale:
                t.From = node!.LocalScale;
                break;
            case TweenProperty.Alpha:
                t.FromValue = t.AlphaTarget!.Alpha;
                break;
        }
    }

    private static void Apply(Tween t, float progress)
    {
        float e = Easing.Evaluate(t.Ease, progress);
        var node = t.Node;
        switch (t.Property)
        {
            case TweenProperty.Position:
            {
                var p = Vector3.Lerp(t.From, t.To, e);
                if (t.Local)
                {
                    node!.LocalPosition = p;
                }
                else
                {
                    node!.Position = p;
                }

                break;
            }

            case TweenProperty.PositionX:
            case TweenProperty.PositionY:
            case TweenProperty.PositionZ:
            {
                int axis = t.Property - TweenProperty.PositionX;
                float v = t.FromValue + ((t.ToValue - t.FromValue) * e);
                var p = t.Local ? node!.LocalPosition : node!.Position;
                p = WithComponent(p, axis, v);
                if (t.Local)
                {
                    node.LocalPosition = p;
                }
                else
                {
                    node.Position = p;
                }

                break;
            }

            case TweenProperty.Scale:
                node!.LocalScale = Vector3.Lerp(t.From, t.To, e);
                break;
            case TweenProperty.Shake:
                node!.LocalPosition = t.Rest + ShakeOffset(t, progress);
                break;
            case TweenProperty.Alpha:
                t.AlphaTarget!.Alpha = t.FromValue + ((t.ToValue - t.FromValue) * e);
                break;
            case TweenProperty.Value:
                t.Setter!(t.FromValue + ((t.ToValue - t.FromValue) * e));
                break;
        }
    }

    private void BuildShake(Tween t, float seconds, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        int n = Math.Max(2, (int)(vibrato * seconds));
        t.EnsureWaypoints(n);
        t.WaypointCount = n;
        var dir = RandomUnit();
        for (int i = 0; i < n - 1; i++)
        {
            float fade = fadeOut ? 1f - (i / (float)(n - 1)) : 1f;
            t.Waypoints[i] = dir * strength * fade;

            // Turn back the other way, then off by up to the randomness.
            var axis = Vector3.Cross(dir, RandomUnit());
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(dir, Vector3.UnitY);
            }

            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.UnitX;
            }

            float angle = (NextFloat() * 2f - 1f) * randomness * (MathF.PI / 180f);
            dir = Vector3.Transform(-dir, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle));
        }

        t.Waypoints[n - 1] = Vector3.Zero;
    }

    private static Vector3 ShakeOffset(Tween t, float progress)
    {
        int n = t.WaypointCount;
        if (progress >= 1f || n == 0)
        {
            return Vector3.Zero;
        }

        float f = progress * n;
        int k = Math.Min((int)f, n - 1);
        float u = f - k;
        var from = k == 0 ? Vector3.Zero : t.Waypoints[k - 1];
        return Vector3.Lerp(from, t.Waypoints[k], u);
    }

    private Vector3 RandomUnit() => m_Random.NextUnitVector();

    private float NextFloat() => m_Random.NextFloat();

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 WithComponent(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };

    /// <summary>A target (by its own equality) and a property; makes nothing when keys meet.</summary>
    private sealed class TargetComparer : IEqualityComparer<(object Target, TweenProperty Property)>
    {
        public static readonly TargetComparer Instance = new();

        public bool Equals((object Target, TweenProperty Property) x, (object Target, TweenProperty Property) y) =>
            x.Property == y.Property && object.Equals(x.Target, y.Target);

        public int GetHashCode((object Target, TweenProperty Property) key) => HashCode.Combine(key.Target, (int)key.Property);
    }
}
