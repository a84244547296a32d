using System.Numerics;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Tweening;
using Wrecktown.Engine.UI;
using Wrecktown.Framework.Pooling;
using Wrecktown.Game.Core;
using Wrecktown.Game.Play.Events;
using Wrecktown.Game.Screens;
using Wrecktown.Game.World.Disasters;

namespace Wrecktown.Game.Play;

/// <summary>
/// Spawning the disasters: one operation per skill copies the skill's template at a point derived from the tapped
/// point, parents it, starts its move and plays its sounds. What the copy then does is its actor's business.
/// Called by the per-frame step with the ray's hit point. Main thread only.
/// </summary>
public sealed partial class GameForm
{
    /// <summary>Name of the scene node the disasters are parented under.</summary>
    public const string SpaceName = "Space";

    /// <summary>Depth of the city row the disasters are placed in.</summary>
    public const float SkillDepth = 385f;

    /// <summary>Height the falling skills start from.</summary>
    public const float DropHeight = 326f;

    /// <summary>Height the magnet and the laser hold at.</summary>
    public const float HoldHeight = 276f;

    /// <summary>Opacity of the lightning flash at its peak.</summary>
    public const float FlashAlpha = 0.5f;

    /// <summary>Fade in, and then out, of the lightning flash.</summary>
    public const float FlashSeconds = 0.1f;

    /// <summary>Where the UFO and the monster enter, and where the UFO and a leaving monster go.</summary>
    public static readonly Vector3 EntryPoint = new(475, 295, SkillDepth);

    public static readonly Vector3 UfoExitPoint = new(-400, 276, SkillDepth);

    public static readonly Vector3 EarthquakePoint = new(100, 0, 274);

    public static readonly Vector3 SandstormPoint = new(-256, 144, SkillDepth);

    // Object templates of the skills, set in the layout.
    public SceneNode? Daodan;
    public SceneNode? Chuxu;
    public SceneNode? Shandian;
    public SceneNode? Heidong;
    public SceneNode? Yunshi;
    public SceneNode? Hedan;
    public SceneNode? Cili;
    public SceneNode? Feiji;
    public SceneNode? Dizhen;
    public SceneNode? Chuizi;
    public SceneNode? Jiguang;
    public SceneNode? Guaishou;
    public SceneNode? Shachong;
    public SceneNode? Longjuanfeng;
    public SceneNode? Shachenbao;
    public SceneNode? Zhadan;
    public SceneNode? Xifuzhadan;
    public SceneNode? BlueChuansongmen;
    public SceneNode? RedChuansongmen;

    /// <summary>The lightning flash over the whole screen, transparent except during a flash; set in the layout.</summary>
    public Image? ShandianImg;

    /// <summary>The magnet of the current hold, and whether it exists.</summary>
    public SceneNode? magnet;
    public bool CiliOnceIns;

    /// <summary>The laser of the current hold, and whether it exists.</summary>
    public SceneNode? laser;
    public bool JiguangOnceIns;

    /// <summary>The UFO spawned last; the fly check watches it.</summary>
    public SceneNode? ufo;

    public void SkillDaodan(Vector3 point) =>
        Dive(Spawn(Daodan, nameof(Daodan), new Vector3(point.X, DropHeight, SkillDepth), false), new Vector3(point.X, 0, point.Z), 1f);

    public void SkillChuxu(Vector3 point)
    {
        // The cloud drops itself to its height.
        if (Spawn(Chuxu, nameof(Chuxu), new Vector3(point.X, 600, SkillDepth), false) != null)
        {
            Play(15, 2);
        }
    }

    public void SkillShandian(Vector3 point)
    {
        if (Spawn(Shandian, nameof(Shandian), new Vector3(point.X, 276, SkillDepth), false) == null)
        {
            return;
        }

        if (ShandianImg != null)
        {
            ShandianImg.TweenFade(FlashAlpha, FlashSeconds).OnComplete(ShandianImgBack);
        }
        else
        {
            Log.Warning("GameForm has no lightning flash.");
        }

        Play(7, 2);
    }

    public void SkillHeidong(Vector3 point)
    {
        if (Spawn(Heidong, nameof(Heidong), new Vector3(point.X, point.Y, SkillDepth), true) != null)
        {
            Play(3, 2);
        }
    }

    public void SkillYunshi(Vector3 point)
    {
        var copy = Spawn(Yunshi, nameof(Yunshi), new Vector3(point.X, DropHeight, SkillDepth), false);
        if (copy != null)
        {
            FallTo(copy, new Vector3(point.X, 0, point.Z), 2f);
            Play(12, 2);
        }
    }

    public void SkillHedan(Vector3 point) =>
        FallTo(Spawn(Hedan, nameof(Hedan), new Vector3(point.X, DropHeight, 200), true), new Vector3(point.X, 0, point.Z), 1f);

    public void SkillFeiji(Vector3 point)
    {
        var copy = Spawn(Feiji, nameof(Feiji), EntryPoint, true);
        if (copy == null)
        {
            return;
        }

        // An earlier UFO flies on unwatched.
        ufo = copy;
        copy.TweenLocalMove(UfoExitPoint, 8f);
        PlayBound(8, copy);
    }

    public void SkillDizhen(Vector3 point)
    {
        if (Spawn(Dizhen, nameof(Dizhen), EarthquakePoint, false) != null)
        {
            Play(10, 2);
        }
    }

    public void SkillChuizi(Vector3 point)
    {
        var copy = Spawn(Chuizi, nameof(Chuizi), new Vector3(point.X, DropHeight, SkillDepth), false);
        if (copy != null)
        {
            FallTo(copy, new Vector3(point.X, -50, point.Z), 1f);
            Play(2, 4);
        }
    }

    public void SkillGuaishou(Vector3 point)
    {
        var copy = Spawn(Guaishou, nameof(Guaishou), EntryPoint, true);
        if (copy == null)
        {
            return;
        }

        copy.TweenLocalMove(new Vector3(point.X, 276, SkillDepth), 4f).OnComplete(SendMonsterEvent);
        Play(16);
    }

    public void SkillShachong(Vector3 point)
    {
        if (Spawn(Shachong, nameof(Shachong), new Vector3(point.X, 50, SkillDepth), true) != null)
        {
            Play(20, 2);
        }
    }

    public void SkillLongjuanfeng(Vector3 point)
    {
        var copy = Spawn(Longjuanfeng, nameof(Longjuanfeng), new Vector3(point.X, 40, SkillDepth), true);
        if (copy != null)
        {
            PlayBound(11, copy);
            Play(2);
        }
    }

    public void SkillShachenbao(Vector3 point)
    {
        var copy = Spawn(Shachenbao, nameof(Shachenbao), SandstormPoint, true);
        if (copy != null)
        {
            PlayBound(19, copy);
            Play(2);
        }
    }

    public void SkillZhadan(Vector3 point)
    {
        if (Spawn(Zhadan, nameof(Zhadan), new Vector3(point.X, point.Y, SkillDepth), false) != null)
        {
            Play(4, 2);
        }
    }

    public void SkillXifuzhadan(Vector3 point)
    {
        if (Spawn(Xifuzhadan, nameof(Xifuzhadan), new Vector3(point.X, point.Y, SkillDepth), true) != null)
        {
            Play(3);
        }
    }

    /// <summary>Places the next portal, blue and red in turn, each replacing the older one of its colour.</summary>
    public void SkillChuansongmen(Vector3 point)
    {
        bool blue = BlueTrans;
        var template = blue ? BlueChuansongmen : RedChuansongmen;
        if (template == null)
        {
            Log.Warning("GameForm has no template '{0}'.", blue ? nameof(BlueChuansongmen) : nameof(RedChuansongmen));
            return;
        }

        Departure.Begin(Engine.Scenes, Engine.Scenes.FindWithTag(blue ? SkillCatalog.BlueTrans : SkillCatalog.RedTrans));

        Spawn(template, template.Name, new Vector3(point.X, point.Y, blue ? SkillDepth : 200), true);
        BlueTrans = !blue;
        Play(2, 4);
    }

    /// <summary>Held magnet: made on the first frame of the hold, then it follows the touched point.</summary>
    public void SkillCili(Vector3 point)
    {
        if (CiliOnceIns && magnet is { IsDestroyed: false })
        {
            magnet.TweenLocalMove(new Vector3(point.X, point.Y, SkillDepth), 0.01f);
            return;
        }

        magnet = Spawn(Cili, nameof(Cili), new Vector3(point.X, HoldHeight, SkillDepth), false);
        CiliOnceIns = magnet != null;
    }

    /// <summary>Held laser: made on the first frame of the hold, then it follows the touched point's x.</summary>
    public void SkillJiguang(Vector3 point)
    {
        if (JiguangOnceIns && laser is { IsDestroyed: false })
        {
            laser.TweenLocalMove(new Vector3(point.X, HoldHeight, SkillDepth), 0.01f);
            return;
        }

        laser = Spawn(Jiguang, nameof(Jiguang), new Vector3(point.X, HoldHeight, SkillDepth), false);
        JiguangOnceIns = laser != null;
    }

    /// <summary>The end of the lightning flash: back to transparent.</summary>
    public void ShandianImgBack() => ShandianImg?.TweenFade(0f, FlashSeconds);

    /// <summary>The end of the monster's approach: its attack starts (and a live UFO drops one).</summary>
    public void SendMonsterEvent() => GameEntry.Event!.Fire(this, RecyclePool.Acquire<EventMonster>());

    /// <summary>
    /// The common steps: the template moves to <paramref name="point"/>, is copied there with its rotation and the
    /// copy goes under "Space" when asked. Null, with a warning, while the template is missing.
    /// </summary>
    private SceneNode? Spawn(SceneNode? template, string field, Vector3 point, bool underSpace)
    {
        if (template == null)
        {
            Log.Warning("GameForm has no template '{0}'.", field);
            return null;
        }

        template.LocalPosition = point;
        var copy = Engine.Scenes.Instantiate(template, template.LocalPosition, template.LocalRotation);
        if (underSpace)
        {
            var space = Engine.Scenes.Find(SpaceName);
            if (space != null)
            {
                copy.SetParent(space, true);
            }
            else
            {
                Log.Warning("The scene has no node '{0}'.", SpaceName);
            }
        }

        return copy;
    }

    private static void FallTo(SceneNode? copy, Vector3 target, float seconds) => copy?.TweenLocalMove(target, seconds);

    /// <summary>
    /// The missile's move: the same start, end and time as a fall, but it closes in on the tapped depth while still
    /// high and then plunges. A missile ends at its first contact, and a straight line from the spawn depth down to
    /// the foot of a back-row building runs through the row in front of it.
    /// </summary>
    private static void Dive(SceneNode? copy, Vector3 target, float seconds)
    {
        if (copy == null)
        {
            return;
        }

        copy.TweenLocalMoveX(target.X, seconds);
        copy.TweenLocalMoveY(target.Y, seconds).SetEase(Ease.InCubic);
        copy.TweenLocalMoveZ(target.Z, seconds).SetEase(Ease.OutCubic);
    }

    private static void Play(int first, int second = 0)
    {
        var sound = GameEntry.Sound!;
        sound.PlaySound(first);
        if (second != 0)
        {
            sound.PlaySound(second);
        }
    }

    // Looping rows follow the copy and end with it.
    private static void PlayBound(int soundId, SceneNode copy) => GameEntry.Sound!.PlaySound(soundId, copy);
}
