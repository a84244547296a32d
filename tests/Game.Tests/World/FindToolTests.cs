/*
 * Checks the node searches of FindTool on one small tree, built anew for each call of Tree.
 * FindAllChild matches name prefixes and FindChild whole names, both counting the start node,
 * while FindChildByRecursion leaves the start node out. FindComponentFromParent goes the other
 * way, from a node up through its ancestors.
 */
using Wrecktown.Engine.Scene;
using Wrecktown.Game.World;

namespace Wrecktown.Game.Tests.World;

public class FindToolTests
{
    //  Skill
    //  ├─ SkillA
    //  │  └─ Skill_deep
    //  ├─ Other
    //  │  └─ SkillB
    //  └─ Sk
    private static SceneNode Tree()
    {
        var root = new SceneNode("Skill");
        var a = root.CreateChild("SkillA");
        a.CreateChild("Skill_deep");
        var other = root.CreateChild("Other");
        other.CreateChild("SkillB");
        root.CreateChild("Sk");
        return root;
    }

    /// <summary>
    /// Only the empty prefix tells the orders apart: depth first would also give the "Skill" row
    /// its names in this order, but would put Skill_deep before Other in the second row. "Sk" is
    /// shorter than the prefix and drops out, and the "skill" row shows that case counts.
    /// </summary>
    [Theory]
    [InlineData("Skill", "Skill,SkillA,Skill_deep,SkillB")]
    [InlineData("", "Skill,SkillA,Other,Sk,Skill_deep,SkillB")]
    [InlineData("SkillA", "SkillA")]
    [InlineData("skill", "")]
    [InlineData("Skills", "")]
    public void FindAllChild_walks_breadth_first_from_the_start_node(string prefix, string expected)
    {
        var names = string.Join(",", FindTool.FindAllChild(Tree(), prefix).Select(n => n.Name));
        Assert.Equal(expected, names);
    }

    [Fact]
    public void FindAllChild_with_an_empty_prefix_is_breadth_first_order()
    {
        var names = FindTool.FindAllChild(Tree(), "").Select(n => n.Name).ToList();
        Assert.Equal(["Skill", "SkillA", "Other", "Sk", "Skill_deep", "SkillB"], names);
    }

    [Theory]
    [InlineData("Skill", "Skill")]
    [InlineData("SkillB", "SkillB")]
    [InlineData("Nope", null)]
    public void FindChild_includes_the_start_node(string name, string? expected) => Assert.Equal(expected, FindTool.FindChild(Tree(), name)?.Name);

    /// <summary>
    /// "Skill" is the name of the root alone, so null here proves that the start node is skipped.
    /// </summary>
    [Theory]
    [InlineData("Skill", null)]
    [InlineData("Skill_deep", "Skill_deep")]
    [InlineData("SkillB", "SkillB")]
    public void FindChildByRecursion_searches_below_the_start_node_only(string name, string? expected) =>
        Assert.Equal(expected, FindTool.FindChildByRecursion(Tree(), name)?.Name);

    [Fact]
    public void FindComponentFromParent_walks_up()
    {
        var root = Tree();
        var marker = new Marker();
        root.FindChild("Other")!.AttachBehaviour(marker);
        Assert.Same(marker, FindTool.FindComponentFromParent<Marker>(root.FindChild("Other/SkillB")!));
        // The way up from Skill_deep passes SkillA and the root but not Other, so the marker on
        // that side branch must stay unseen.
        Assert.Null(FindTool.FindComponentFromParent<Marker>(root.FindChild("SkillA/Skill_deep")!));
    }

    private sealed class Marker : Behaviour
    {
    }
}
