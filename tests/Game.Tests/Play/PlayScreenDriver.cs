using System.Numerics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;
using Wrecktown.Game.Content.Forms;
using Wrecktown.Game.Core;
using Wrecktown.Game.Play;
using Wrecktown.Game.Screens;
using Wrecktown.Game.Tests.Flow;

namespace Wrecktown.Game.Tests.Play;

/// <summary>
/// The play screen of city 1 reached through the real flow, with plain stand-in templates (a node tagged with the
/// skill) so a test can count what a tap spawned, and pointer helpers that tap the city and press buttons.
/// </summary>
public sealed class PlayScreenDriver : IDisposable
{
    /// <summary>A window point that shows the city, clear of every panel.</summary>
    public static readonly Vector2 CityPoint = new(560, 380);

    public PlayScreenDriver(string? settingsJson = null)
    {
        Flow = new FlowHost(settingsJson);
        Form = Flow.RunToPlay();
        foreach (var field in TemplateFields)
        {
            var f = typeof(GameForm).GetField(field)!;
            string tag = field switch
            {
                "BlueChuansongmen" => SkillCatalog.BlueTrans,
                "RedChuansongmen" => SkillCatalog.RedTrans,
                "Xifuzhadan" => SkillCatalog.Suoxiaobaozha,
                _ => field,
            };
            f.SetValue(Form, new SceneNode(field) { Tag = tag });
        }

        // Let the opening fade and the first frames pass.
        Flow.StepSeconds(0.5f);
    }

    public static readonly string[] TemplateFields =
    [
        "Daodan", "Chuxu", "Shandian", "Heidong", "Yunshi", "Hedan", "Cili", "Feiji", "Dizhen", "Chuizi", "Jiguang",
        "Guaishou", "Shachong", "Longjuanfeng", "Shachenbao", "Zhadan", "Xifuzhadan", "BlueChuansongmen", "RedChuansongmen",
    ];

    public FlowHost Flow { get; }

    public GameForm Form { get; }

    public Wrecktown.Engine.Input.ScriptedInput Input => Flow.Host.Input;

    /// <summary>Active copies of the skill's stand-in template (by the tag it carries).</summary>
    public int Count(string tag)
    {
        var list = new List<SceneNode>();
        Flow.Scenes.FindAllWithTag(tag, list);
        return list.Count;
    }

    public string CurrentSkill => GameEntry.DataNode!.Get(Constant.DataNode.CurrentSkill, string.Empty);

    /// <summary>Press and release on the city: the press frame, then the release frame.</summary>
    public void Tap(Vector2? point = null)
    {
        Input.Click(point ?? CityPoint);
        Flow.Step(2);
    }

    /// <summary>The window point of a UI node's centre.</summary>
    public Vector2 PointOf(string name)
    {
        var node = Flow.Scenes.Find(name);
        Assert.True(node != null, $"no active node '{name}'");
        Assert.True(Ui.TryGetScreenPoint(node!, out var p), $"'{name}' is not on screen");
        return p;
    }

    /// <summary>A click on a UI node: the press frame, then the release frame.</summary>
    public void Press(string name) => Tap(PointOf(name));

    /// <summary>Selects an unlocked skill through its button and lets the block of the press run out.</summary>
    public void Select(string skill)
    {
        Press(skill);
        Flow.StepSeconds(0.1f);
        Assert.Equal(skill, CurrentSkill);
    }

    public UiSystem Ui => Flow.Host.Engine.GetSystem<UiSystem>()!;

    public Camera Camera => Flow.Scenes.Find(GameForm.CameraName)!.GetBehaviour<Camera>()!;

    public Skillcd Sweep(string skill) => Flow.Scenes.FindIncludingInactive(skill)!.FindChild(GameFormLayout.CooldownName)!.GetBehaviour<Skillcd>()!;

    public bool Covered(string name) => Flow.Scenes.FindIncludingInactive(name)!.FindChild(GameForm.LockName)!.ActiveSelf;

    public Sprite? Background(string name) => Flow.Scenes.FindIncludingInactive(name)!.GetBehaviour<Image>()!.Sprite;

    public float Alpha(string name) => Flow.Scenes.FindIncludingInactive(name)!.GetBehaviour<CanvasGroup>()!.Alpha;

    /// <summary>The asset of the music playing now.</summary>
    public string? Music => GameEntry.Sound!.GetMusicSerialId() is int id ? GameEntry.Sound!.GetSoundAgent(id)?.SoundAssetName : null;

    public List<string> Calls => Flow.Activity.Calls;

    public void Dispose() => Flow.Dispose();
}
