using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.Content.Disasters;

/// <summary>The templates of the moving and held disasters, by the name the play screen knows them under.</summary>
public static class ActiveDisasterTemplates
{
    public static readonly IReadOnlyList<(string Name, Func<SceneNode> Build)> All =
    [
        ("Longjuanfeng", LongjuanfengTemplate.Build),
        ("BlueChuansongmen", BlueChuansongmenTemplate.Build),
        ("RedChuansongmen", RedChuansongmenTemplate.Build),
        ("Xifuzhadan", XifuzhadanTemplate.Build),
        ("Feiji", FeijiTemplate.Build),
        ("FeijiAttack", FeijiAttackTemplate.Build),
        ("Guaishou", GuaishouTemplate.Build),
        ("Jiguang", JiguangTemplate.Build),
    ];
}
