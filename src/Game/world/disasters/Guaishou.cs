using System.Numerics;
using Wrecktown.Engine.Animation;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Tweening;
using Wrecktown.Framework.Events;
using Wrecktown.Game.Core;
using Wrecktown.Game.Play.Events;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.World.Disasters;

/// <summary>
/// The monster. The play screen walks it in; on the monster event (or the UFO's, which shares its id) it breathes
/// fire for 3 s, then walks off to x −400 in 4 s and destroys itself. After that it ignores every event.
/// Main thread only.
/// </summary>
public sealed class Guaishou : Behaviour
{
    /// <summary>The animation flag of the fire breath.</summary>
    public const string FireFlag = "Fire";

    /// <summary>Seconds of fire per attack.</summary>
    public const float AttackSeconds = 3f;

    /// <summary>Seconds of the walk off.</summary>
    public const float LeaveSeconds = 4f;

    /// <summary>Where the walk off ends, in the parent's coordinates.</summary>
    public static readonly Vector3 LeavePoint = new(-400f, 276f, 385f);

    private EventHandler<GameEventArgs>? m_Attack;

    /// <summary>The fire breath, inactive in the template; a child of the template.</summary>
    public SceneNode? AttackObj;

    /// <summary>Set when the monster destroys itself; later attacks are ignored.</summary>
    public bool isDes;

    /// <summary>Starts a 3 s attack; handler of the monster event id (shared with the UFO's).</summary>
    public void Attack(object? sender, GameEventArgs e)
    {
        if (isDes)
        {
            return;
        }

        Log.Info("Attack");
        Node.GetBehaviour<AnimationController>()?.SetBool(FireFlag, true);
        var sound = GameEntry.Sound;
        if (sound != null)
        {
            sound.PlaySound(17, Node);
            sound.PlaySound(2, Node);
        }

        AttackObj?.SetActive(true);
        Invoke(nameof(Countinue), AttackSeconds);
    }

    /// <summary>Ends the attack and walks off; called by name.</summary>
    public void Countinue()
    {
        AttackObj?.SetActive(false);
        Node.GetBehaviour<AnimationController>()?.SetBool(FireFlag, false);
        GameEntry.Sound?.PlaySound(16, Node);
        Node.TweenLocalMove(LeavePoint, LeaveSeconds);
        Invoke(nameof(Des), LeaveSeconds);
    }

    /// <summary>Marks the monster gone and destroys it; called by name.</summary>
    public void Des()
    {
        isDes = true;
        Destroy(Node);
    }

    protected override void Awake()
    {
        m_Attack = Attack;
        GameEntry.Event?.Subscribe(EventMonster.EventId, m_Attack);
    }

    protected override void OnDestroy()
    {
        if (m_Attack != null)
        {
            GameEntry.Event?.Unsubscribe(EventMonster.EventId, m_Attack);
            m_Attack = null;
        }
    }
}
