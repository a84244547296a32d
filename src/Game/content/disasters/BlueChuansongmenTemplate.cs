/*
 * Supplies only the blue portal's name, tag and three colours; PortalKit does the building.
 */
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.Play;

namespace Wrecktown.Game.Content.Disasters;

/// <summary>The blue portal, tagged "BlueTrans".</summary>
public static class BlueChuansongmenTemplate
{
    /// <summary>
    /// Differs from "BlueChuansongmen", the name ActiveDisasterTemplates lists this template under.
    /// </summary>
    public const string Name = "SkillBlueChuansongmen";

    public static SceneNode Build() =>
        PortalKit.Build(Name, SkillCatalog.BlueTrans, Color.FromHex("#2F7BFF"), Color.FromHex("#49A6FF"), Color.FromHex("#CFEFFF"));
}
