using System.Numerics;
using Wrecktown.Engine.Animation;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Particles;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Tweening;

namespace Wrecktown.Game.World.Disasters;

/// <summary>
/// The monster's procedural animation: a walk cycle while its node moves (legs and arms swing with the distance
/// covered, the body bobs and turns toward where it goes, every footfall raises dust and jolts the camera a little),
/// and, while the animation flag "Fire" is set, a roar: the body faces the city, the jaw opens and the head sweeps
/// from side to side. Main thread only; nothing is allocated after the start.
/// </summary>
public sealed class MonsterRig : Behaviour
{
    private AnimationController? m_Animation;
    private SceneNode? m_Camera;
    private Vector3 m_LastPosition;
    private Vector3 m_BodyRest;
    private float m_Phase;
    private float m_Yaw;
    private float m_Fire;
    private float m_FireTime;
    private bool m_HasLast;
    private int m_LastStep;

    public SceneNode? Body;
    public SceneNode? LegLeft;
    public SceneNode? LegRight;
    public SceneNode? ArmLeft;
    public SceneNode? ArmRight;
    public SceneNode? Head;
    public SceneNode? Jaw;
    public SceneNode? Tail;

    /// <summary>Dust raised at each footfall.</summary>
    public ParticleSystem? StepDust;

    /// <summary>Distance covered by one step.</summary>
    public float Stride = 70f;

    /// <summary>Camera jolt of a footfall, in world units.</summary>
    public float StepShake = 1.6f;

    protected override void Start()
    {
        m_Animation = Node.GetBehaviour<AnimationController>();
        m_Camera = Find("Main Camera");
        m_BodyRest = Body?.LocalPosition ?? Vector3.Zero;
        m_LastPosition = Node.Position;
        m_HasLast = true;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0)
        {
            return;
        }

        var pos = Node.Position;
        var moved = m_HasLast ? pos - m_LastPosition : Vector3.Zero;
        m_LastPosition = pos;
        float speed = new Vector2(moved.X, moved.Z).Length() / dt;
        bool walking = speed > 4f;
        bool fire = m_Animation?.GetBool("Fire") ?? false;

        m_Fire = MoveTowards(m_Fire, fire ? 1f : 0f, dt * 4f);
        if (fire)
        {
            m_FireTime += dt;
        }

        // Walking turns three quarters toward the way it goes; the roar faces the city.
        float targetYaw = walking && !fire ? (moved.X < 0 ? 55f : -55f) : 0f;
        m_Yaw = MoveTowards(m_Yaw, targetYaw, dt * 120f);

        float swing = 0f;
        if (walking)
        {
            m_Phase += MathF.Sqrt((moved.X * moved.X) + (moved.Z * moved.Z)) / Stride * MathF.PI;
            swing = MathF.Sin(m_Phase);
            int step = (int)MathF.Floor(m_Phase / MathF.PI);
            if (step != m_LastStep)
            {
                m_LastStep = step;
                Footfall();
            }
        }
        else
        {
            // Settle the legs back to standing.
            m_Phase = MoveTowards(m_Phase, MathF.Round(m_Phase / MathF.PI) * MathF.PI, dt * 3f);
            swing = MathF.Sin(m_Phase) * 0.5f;
        }

        if (Body != null)
        {
            float bob = MathF.Abs(MathF.Cos(m_Phase)) * (walking ? 6f : 0f);
            Body.LocalPosition = m_BodyRest + new Vector3(0, bob, 0);
            Body.LocalRotation = MathUtil.Euler(-m_Fire * 8f, m_Yaw, swing * 3f);
        }

        Rotate(LegLeft, swing * 28f);
        Rotate(LegRight, -swing * 28f);
        Rotate(ArmLeft, (-swing * 20f) + (m_Fire * 40f));
        Rotate(ArmRight, (swing * 20f) + (m_Fire * 40f));
        if (Tail != null)
        {
            Tail.LocalRotation = MathUtil.Euler(-15f, MathF.Sin((m_Phase * 0.5f) + (Time.Time * 2f)) * 18f, 0);
        }

        if (Head != null)
        {
            float sweep = MathF.Sin(m_FireTime * 2.2f) * 32f * m_Fire;
            Head.LocalRotation = MathUtil.Euler(-m_Fire * 18f, sweep, 0);
        }

        if (Jaw != null)
        {
            Jaw.LocalRotation = MathUtil.Euler(-m_Fire * 32f, 0, 0);
        }
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    private static void Rotate(SceneNode? limb, float degrees)
    {
        if (limb != null)
        {
            limb.LocalRotation = MathUtil.Euler(degrees, 0, 0);
        }
    }

    private void Footfall()
    {
        StepDust?.Emit(18);
        if (m_Camera != null && StepShake > 0)
        {
            m_Camera.TweenShakePosition(0.25f, new Vector3(StepShake, StepShake, 0), 8);
        }
    }
}
