/*
 * Builds the red portal by passing its name, its tag and three warm colours to PortalKit.Build,
 * which makes the whole node tree.
 */
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.Play;

namespace Wrecktown.Game.Content.Disasters;

/// <summary>The red portal, tagged "RedTrans".</summary>
public static class RedChuansongmenTemplate
{
    public const string Name = "SkillRedChuansongmen";

    public static SceneNode Build() =>
        PortalKit.Build(Name, SkillCatalog.RedTrans, Color.FromHex("#FF3B2F"), Color.FromHex("#FF7A3D"), Color.FromHex("#FFE2C8"));
}
