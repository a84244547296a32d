using System.Numerics;
using Wrecktown.Engine.Destruction;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Tweening;
using Wrecktown.Framework.Events;
using Wrecktown.Game.Core;
using Wrecktown.Game.Play.Events;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.World;

/// <summary>
/// How a disaster breaks the city: sits next to the disaster's trigger volume and, for every body that enters it,
/// decides by the disaster's tag and the body's name and tag whether to break it, shake the camera, pull the body
/// in or end a missile in its explosion. Main thread only.
/// </summary>
public sealed class ContactExplosion : Behaviour
{
    private const string CameraName = "Main Camera";
    private const int BlastSound = 4;
    private const int RumbleSound = 2;

    private static readonly Action s_NothingMore = static () => { };

    private DestructionService? m_Destruction;
    private EventHandler<GameEventArgs>? m_ChangeBool;
    private Action? m_ResetCamera;
    private int m_Pulled;
    private long m_ShakeFrame = -1;
    private float m_ShakeStrength;
    private bool m_ShakeResets;

    /// <summary>Radius around the magnet over which the pieces it pulls are shared out.</summary>
    private const float MagnetSpread = 30f;

    /// <summary>The camera node the shakes move; found by name when the behaviour is created.</summary>
    public SceneNode? MCamera;

    /// <summary>Lets the implosion blast break the fifth city's house group once; armed by the fly or monster event.</summary>
    public bool OnceExplode;

    /// <summary>The effect that replaces a missile where it hits; set by the missile's template.</summary>
    public SceneNode? DaodanExplosion;

    /// <summary>The scene's destruction facility, once started.</summary>
    public DestructionService? Destruction => m_Destruction;

    /// <summary>Logs and arms <see cref="OnceExplode"/>; sender and arguments are ignored.</summary>
    public void ChangeBool(object? sender, GameEventArgs e)
    {
        Log.Info("chage");
        OnceExplode = true;
    }

    /// <summary>Glides the camera back to its rest under the rig in 0.5 s.</summary>
    public void ResetCamera()
    {
        // The shake often outlives its disaster (a missile ends on its first hit): the camera still goes back.
        var camera = Node.Engine != null ? Find(CameraName) : MCamera;
        if (camera is { IsDestroyed: false })
        {
            camera.TweenLocalMove(Vector3.Zero, 0.5f);
        }
    }

    /// <summary>
    /// True when the facility may break the node: with tags off, when it carries the <see cref="Explodable"/>
    /// marker; otherwise when its tag is the destructible tag.
    /// </summary>
    public bool IsExplodable(SceneNode node) => Facility()?.IsExplodable(node) ?? node.Tag == DestructionService.DestructibleTag;

    /// <summary>Queues breaking the node into flying fragments (not a crack); the facility does it on a later frame.</summary>
    public void ExplodeObject(SceneNode node) => Facility()?.Explode(node, s_NothingMore);

    protected override void Awake()
    {
        m_ChangeBool = ChangeBool;
        m_ResetCamera = ResetCamera;
        GameEntry.Event?.Subscribe(EventXifuExplode.EventId, m_ChangeBool);
        MCamera = Find(CameraName);
    }

    protected override void Start()
    {
        Engine.Settings.TargetFrameRate = 60;
        m_Destruction = DestructionService.Instance;
    }

    protected override void OnDestroy()
    {
        if (m_ChangeBool != null)
        {
            GameEntry.Event?.Unsubscribe(EventXifuExplode.EventId, m_ChangeBool);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var target = other.Node;
        string own = Node.Tag;
        string name = target.Name;
        bool group = IsHouseGroup(name);

        // Implosion blast: the groups of the first four cities always, the fifth once per fly or monster event.
        if (own == "Suoxiaobaozha" && (name is "House01" or "House02" or "House03" or "House04" || (name == "House05" && OnceExplode)) && IsExplodable(target))
        {
            Shake(10f, false);
            ExplodeObject(target);
            OnceExplode = false;
        }

        if (own is "RedTrans" or "BlueTrans" && group && IsExplodable(target))
        {
            Shake(10f, false);
            ExplodeObject(target);
        }

        if (own == "Cili")
        {
            if (group)
            {
                if (IsExplodable(target))
                {
                    ExplodeObject(target);
                }
            }
            else if (name != "House" && target.Tag == DestructionService.DestructibleTag)
            {
                // Each piece to its own place around the magnet: piled onto one point they would burst apart.
                target.TweenMove(Node.Position + Wrecktown.Game.World.Disasters.PullSpread.Offset(m_Pulled++, MagnetSpread), 0.5f);
            }
        }

        if (own == "Jiguang" && group && IsExplodable(target))
        {
            ExplodeObject(target);
        }

        if (target.Tag == DestructionService.DestructibleTag
            && own is not ("Cili" or "Suoxiaobaozha" or "RedTrans" or "BlueTrans" or "Jiguang")
            && IsExplodable(target))
        {
            Shake(5f, true);
            if (own == "Dizhen" && target.GetBehaviour<Fragment>() != null)
            {
                // The shaking ground makes the debris lying on it hop, not fly: hundreds of pieces thrown up by the
                // quake came down on the heaps around them and kept a city's worth of debris moving.
                Facility()?.Crack(target, s_NothingMore);
            }
            else
            {
                ExplodeObject(target);
            }

            switch (own)
            {
                case "Daodan":
                    EndMissile();
                    break;
                case "Heidong":
                    target.TweenMove(Node.Position, 2f);
                    break;
            }
        }
    }

    /// <summary>"House01" ... "House05": a group of small houses that breaks as one.</summary>
    private static bool IsHouseGroup(string name) => name is "House01" or "House02" or "House03" or "House04" or "House05";

    private DestructionService? Facility()
    {
        // A contact can arrive in the frame the disaster was made, before it started.
        if (m_Destruction == null || m_Destruction.IsDestroyed)
        {
            m_Destruction = DestructionService.Instance;
        }

        return m_Destruction;
    }

    private void Shake(float strength, bool reset)
    {
        if (MCamera == null || MCamera.IsDestroyed)
        {
            return;
        }

        // A black hole or a blast takes in a hundred pieces in one frame: one shake of them is what the camera shows,
        // each further one would only take over the last with the same motion.
        long frame = Node.Engine?.Clock.FrameCount ?? -2;
        if (frame == m_ShakeFrame && strength <= m_ShakeStrength && (m_ShakeResets || !reset))
        {
            return;
        }

        m_ShakeFrame = frame;
        m_ShakeStrength = strength;
        m_ShakeResets = reset;

        var shake = MCamera.TweenShakePosition(1f, new Vector3(strength), 10, 90f, true);
        if (reset)
        {
            shake.OnComplete(m_ResetCamera);
        }
    }

    private void EndMissile()
    {
        var position = Node.Position;
        var rotation = Node.Rotation;
        Node.SetActive(false);
        if (DaodanExplosion != null)
        {
            Instantiate(DaodanExplosion, new Vector3(position.X, position.Y - 100f, position.Z), rotation);
        }

        var sound = GameEntry.Sound;
        if (sound != null)
        {
            sound.PlaySound(BlastSound);
            sound.PlaySound(RumbleSound);
        }
    }
}
