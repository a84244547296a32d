using System.Globalization;
using System.Numerics;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Tweening;
using Wrecktown.Framework.Pooling;
using Wrecktown.Game.Core;
using Wrecktown.Game.Play.Events;
using Wrecktown.Game.Screens;
using Wrecktown.Game.World.Disasters;

namespace Wrecktown.Game.Play;

/// <summary>
/// The play screen's per-frame input: the tap that uses the selected skill, the shared cooldown and its notice,
/// the hold skills, the portal clean-up, the new-skill cycle and the UFO's fly check. The UI's pointer step runs
/// earlier in the frame and the event hub before the forms, so a press on a panel button has already set
/// <c>selecting</c> when this looks at the same press.
/// </summary>
public sealed partial class GameForm
{
    /// <summary>Name of the camera the taps are cast from.</summary>
    public const string CameraName = "Main Camera";

    /// <summary>Accepted taps between two runs of the new-skill cycle.</summary>
    public const int TapsPerOffer = 5;

    /// <summary>Panel index of the first skill the new-skill cycle may offer.</summary>
    public const int FirstOfferedIndex = 3;

    /// <summary>Seconds of the cooling notice's fade in and of its fade out.</summary>
    public const float NoticeFadeTime = 1f;

    /// <summary>Depth a tap on the sky is taken at: just behind the middle row of every city.</summary>
    public const float SkyDepth = 419f;

    private int SkillCount;
    private float coolingTime;
    private Vector3 JudgeTrans;
    private bool FeijiOnceIns;
    private bool m_UfoWarned;
    private bool m_PressOnScreen;
    private Action? m_TextHide;

    /// <summary>Accepted taps since the new-skill cycle last ran.</summary>
    public int AcceptedTaps => SkillCount;

    /// <summary>Cooldown of the tap skill used last, in seconds.</summary>
    public float CoolingTime => coolingTime;

    /// <summary>Hit point of the last tap whose ray hit the scene.</summary>
    public Vector3 LastHitPoint => JudgeTrans;

    /// <summary><c>EventFly</c> has been raised for the UFO spawned last.</summary>
    public bool FlyRaised => FeijiOnceIns;

    /// <summary>Ends a cooldown; called by name when it runs out.</summary>
    public void IsCanChange() => canChange = true;

    /// <summary>Fades the cooling notice out; called when its fade-in completes.</summary>
    public void TextHide() => CDtext?.TweenFade(0f, NoticeFadeTime);

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        string skill = GameEntry.DataNode!.Get(Constant.DataNode.CurrentSkill, string.Empty);
        var input = Engine.Input;
        var pointer = input.Pointer;
        if (pointer.Pressed)
        {
            // A press on any element of a screen (a popup over this one, a panel's frame) is not meant for the city.
            m_PressOnScreen = input.PointerOverUI;
        }

        if (pointer.Pressed && !canChange)
        {
            ShowCoolingNotice();
        }

        if (pointer.Pressed && !selecting && canChange && !m_PressOnScreen && AcceptTap(skill, pointer.Position))
        {
            // The tap opened the new-skill offer: it is used up, and so is the hold it may begin.
            m_PressOnScreen = true;
            return;
        }

        if (pointer.Held && !selecting && !m_PressOnScreen && IsHoldSkill(skill) && CastRay(pointer.Position, out var held))
        {
            if (skill == SkillCatalog.Cili)
            {
                SkillCili(held.Point);
            }
            else
            {
                SkillJiguang(held.Point);
            }
        }

        if (pointer.Released)
        {
            ReleaseHold(skill);
        }

        if (skill == SkillCatalog.Feiji)
        {
            FlyCheck();
        }
    }

    private static bool IsHoldSkill(string skill) => skill == SkillCatalog.Cili || skill == SkillCatalog.Jiguang;

    private void ShowCoolingNotice()
    {
        if (CDtext == null)
        {
            return;
        }

        m_TextHide ??= TextHide;
        CDtext.TweenFade(1f, NoticeFadeTime).OnComplete(m_TextHide);
    }

    /// <summary>An accepted tap; true when it opened the new-skill offer instead of using a skill.</summary>
    private bool AcceptTap(string skill, Vector2 screenPoint)
    {
        SkillCount++;
        if (SkillCount >= TapsPerOffer && RunNewSkillCycle())
        {
            return true;
        }

        if (skill != SkillCatalog.Chuansongmen)
        {
            RemovePortals();
        }

        if (!CastRay(screenPoint, out var hit))
        {
            return false;
        }

        var point = hit.Point;
        // The hit point, with the skill it is for, so a log (or a script) tells the uses apart.
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{skill} ({point.X:F1}, {point.Y:F1}, {point.Z:F1})"));
        JudgeTrans = point;
        canChange = false;
        if (Dispatch(skill, point))
        {
            var e = RecyclePool.Acquire<EventUsingSkill>();
            e.m_time = coolingTime;
            GameEntry.Event!.Fire(this, e);
        }

        return false;
    }

    /// <summary>
    /// Spawns a tap skill and arms its cooldown from the catalogue; false for the hold skills (and unknown names),
    /// which arm none.
    /// </summary>
    private bool Dispatch(string skill, Vector3 point)
    {
        switch (skill)
        {
            case SkillCatalog.Daodan:
                SkillDaodan(point);
                break;
            case SkillCatalog.Chuxu:
                SkillChuxu(point);
                break;
            case SkillCatalog.Shandian:
                SkillShandian(point);
                break;
            case SkillCatalog.Heidong:
                SkillHeidong(point);
                break;
            case SkillCatalog.Yunshi:
                SkillYunshi(point);
                break;
            case SkillCatalog.Hedan:
                SkillHedan(point);
                break;
            case SkillCatalog.Feiji:
                SkillFeiji(point);
                FeijiOnceIns = false;
                m_UfoWarned = false;
                break;
            case SkillCatalog.Dizhen:
                SkillDizhen(point);
                break;
            case SkillCatalog.Chuizi:
                SkillChuizi(point);
                break;
            case SkillCatalog.Guaishou:
                SkillGuaishou(point);
                break;
            case SkillCatalog.Shachong:
                SkillShachong(point);
                break;
            case SkillCatalog.Longjuanfeng:
                SkillLongjuanfeng(point);
                break;
            case SkillCatalog.Shachenbao:
                SkillShachenbao(point);
                break;
            case SkillCatalog.Chuansongmen:
                SkillChuansongmen(point);
                break;
            case SkillCatalog.Zhadan:
                SkillZhadan(point);
                break;
            case SkillCatalog.Suoxiaobaozha:
                SkillXifuzhadan(point);
                break;
            default:
                return false;
        }

        float cooldown = SkillCatalog.Find(skill)!.Cooldown;
        Invoke(nameof(IsCanChange), cooldown);
        coolingTime = cooldown;
        return true;
    }

    /// <summary>
    /// Every fifth accepted tap: offers the first locked skill from the fourth panel button on. True when the offer
    /// opened (the tap is used up); false when nothing is left to offer (the tap is used normally).
    /// </summary>
    private bool RunNewSkillCycle()
    {
        var panel = AllSkill;
        if (panel == null)
        {
            Log.Warning("all skill is null.");
        }

        var setting = GameEntry.Setting!;
        int count = panel?.ChildCount ?? 0;
        for (int i = FirstOfferedIndex; i < count; i++)
        {
            string name = panel!.GetChild(i).Name;
            if (setting.GetBool(name, false))
            {
                continue;
            }

            SkillCount = 0;
            Log.Info(name);
            GameEntry.DataNode!.Set(Constant.DataNode.NextSkill, name);
            GameEntry.UI!.OpenUIForm(UIFormId.NewSkillForm, procedureMain);
            return true;
        }

        SkillCount = 0;
        return false;
    }

    /// <summary>Closes the live blue and red portal, if there are any.</summary>
    private void RemovePortals()
    {
        Departure.Begin(Engine.Scenes, Engine.Scenes.FindWithTag(SkillCatalog.BlueTrans));
        Departure.Begin(Engine.Scenes, Engine.Scenes.FindWithTag(SkillCatalog.RedTrans));
    }

    /// <summary>
    /// The ray from "Main Camera" through the window point against every solid collider, without a length limit. A ray
    /// that meets only the backstop behind the city (a query-only collider) was a tap on the sky: it is taken where
    /// it crosses <see cref="SkyDepth"/>, so the disaster still comes down in the city.
    /// </summary>
    private bool CastRay(Vector2 screenPoint, out RaycastHit hit)
    {
        hit = default;
        var camera = Engine.Scenes.Find(CameraName)?.GetBehaviour<Camera>();
        if (camera == null || !Engine.Physics.Raycast(camera, screenPoint, out hit, float.MaxValue))
        {
            return false;
        }

        if (hit.Collider.QueryOnly)
        {
            var (origin, direction) = camera.ScreenPointToRay(screenPoint);
            float along = (SkyDepth - origin.Z) / direction.Z;
            if (direction.Z > 1e-4f && along > 0 && along < hit.Distance)
            {
                hit = hit with { Point = origin + (direction * along), Distance = along };
            }
        }

        return true;
    }

    /// <summary>The finger lifted: a hold skill frees the cooldown; the magnet and the laser of the hold go.</summary>
    private void ReleaseHold(string skill)
    {
        if (IsHoldSkill(skill))
        {
            canChange = true;
        }

        CiliOnceIns = false;
        if (magnet != null)
        {
            Departure.Begin(Engine.Scenes, magnet);
            magnet = null;
        }

        JiguangOnceIns = false;
        if (laser != null)
        {
            Destroy(laser);
            laser = null;
        }
    }

    /// <summary>
    /// Raises <c>EventFly</c> once, when the UFO has come down to the tapped x. A UFO never spawned or already gone is
    /// reported once per UFO rather than every frame, so the log does not fill while the skill stays selected.
    /// </summary>
    private void FlyCheck()
    {
        var u = ufo;
        if (u == null || u.IsDestroyed || u.Scene == null)
        {
            if (!m_UfoWarned)
            {
                m_UfoWarned = true;
                Log.Warning(u == null ? "Fly check: no UFO has been spawned." : "Fly check: the UFO has been destroyed.");
            }

            return;
        }

        if (JudgeTrans.X >= u.Position.X && !FeijiOnceIns)
        {
            FeijiOnceIns = true;
            GameEntry.Event!.Fire(this, RecyclePool.Acquire<EventFly>());
        }
    }
}
