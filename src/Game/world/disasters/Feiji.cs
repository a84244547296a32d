using System.Numerics;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Tweening;
using Wrecktown.Framework.Events;
using Wrecktown.Game.Core;
using Wrecktown.Game.Play.Events;

namespace Wrecktown.Game.World.Disasters;

/// <summary>
/// The UFO. The play screen flies it across the city; on every fly or monster event it drops <see cref="AttackObj"/>
/// 10 units below itself, which falls to the ground in 3 s. Once parked at the end of its flight (x −400) the next
/// such event is its last: it drops one more and destroys itself. Main thread only.
/// </summary>
public sealed class Feiji : Behaviour
{
    /// <summary>World x where the flight ends.</summary>
    public const float ParkedX = -400f;

    /// <summary>Seconds the dropped object takes to reach the ground.</summary>
    public const float DropSeconds = 3f;

    private EventHandler<GameEventArgs>? m_Attack;

    /// <summary>The template of what the UFO drops on the city.</summary>
    public SceneNode? AttackObj;

    /// <summary>Drops an attack object; handler of the fly event id (shared with the monster's).</summary>
    public void Attack(object? sender, GameEventArgs e)
    {
        Log.Info("Attack");
        var p = Node.Position;
        if (AttackObj != null)
        {
            var drop = Instantiate(AttackObj, new Vector3(p.X, p.Y - 10f, p.Z), AttackObj.LocalRotation);
            drop.TweenLocalMove(new Vector3(p.X, 0f, p.Z), DropSeconds);
        }

        // Exact on purpose: the flight's last frame puts it on -400 exactly, and only then is its work done.
        if (p.X == ParkedX)
        {
            Des();
        }
    }

    /// <summary>Destroys the UFO; called by name and by the last attack.</summary>
    public void Des() => Destroy(Node);

    protected override void Awake()
    {
        m_Attack = Attack;
        GameEntry.Event?.Subscribe(EventFly.EventId, m_Attack);
    }

    protected override void OnDestroy()
    {
        if (m_Attack != null)
        {
            GameEntry.Event?.Unsubscribe(EventFly.EventId, m_Attack);
            m_Attack = null;
        }
    }
}
