/*
 * Covers DataNodeTree, whose nodes are reached by paths split at dots or slashes and may each hold
 * one value. Set makes the nodes a path needs, Get reads a typed value or gives a default, and
 * GetNode exposes the nodes so that their links can be checked. xUnit builds a new instance of
 * this class for each test case, so m_Tree starts empty every time.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.DataNodes;

namespace Wrecktown.Framework.Tests.DataNodes;

public sealed class DataNodeTreeTests
{
    private readonly DataNodeTree m_Tree = new();

    [Fact]
    public void Typed_values_by_path()
    {
        m_Tree.Set("DataNode.CityNum", 3);
        m_Tree.Set("DataNode.CurrentSkill", "Daodan");

        Assert.Equal(3, m_Tree.Get<int>("DataNode.CityNum"));
        Assert.Equal("Daodan", m_Tree.Get<string>("DataNode.CurrentSkill"));
        Assert.True(m_Tree.HasValue("DataNode.CityNum"));

        m_Tree.Set("DataNode.CityNum", 5);
        Assert.Equal(5, m_Tree.Get<int>("DataNode.CityNum"));
    }

    [Fact]
    public void Missing_paths_give_the_default()
    {
        Assert.Equal(0, m_Tree.Get<int>("DataNode.CityNum"));
        Assert.Equal(1, m_Tree.Get("DataNode.CityNum", 1));
        Assert.Null(m_Tree.Get<string>("DataNode.CurrentSkill"));
        Assert.Equal("", m_Tree.Get("DataNode.CurrentSkill", ""));
        // The reads above must not have created anything on the way, so even the first segment is
        // still missing.
        Assert.Null(m_Tree.GetNode("DataNode"));
        Assert.False(m_Tree.HasValue("DataNode.CityNum"));
    }

    [Fact]
    public void Dotted_paths_form_a_tree()
    {
        m_Tree.Set("DataNode.CityNum", 1);
        m_Tree.Set("DataNode.CurrentSkill", "Leidian");
        m_Tree.Set("Other", true);

        var group = m_Tree.GetNode("DataNode")!;
        // The node for the shared prefix was made only to hold its children and has no value of
        // its own. It is made once for both paths, so the root ends up with two children: DataNode
        // and Other.
        Assert.False(group.HasValue);
        Assert.Equal(["CityNum", "CurrentSkill"], group.Children.Select(c => c.Name));
        Assert.Equal("DataNode.CurrentSkill", group.GetChild(1).FullName);
        Assert.Same(m_Tree.Root, group.Parent);
        Assert.Equal("DataNode", group.FullName);
        Assert.Equal(2, m_Tree.Root.ChildCount);
        Assert.Same(group.GetChild("CityNum"), m_Tree.GetNode("DataNode.CityNum"));
        Assert.Same(m_Tree.GetNode("DataNode.CityNum"), m_Tree.GetNode("DataNode/CityNum"));
    }

    [Fact]
    public void Get_or_add_creates_missing_nodes_once()
    {
        var deep = m_Tree.GetOrAddNode("a.b.c");
        Assert.Same(deep, m_Tree.GetOrAddNode("a.b.c"));
        Assert.Equal("a.b.c", deep.FullName);
        Assert.False(deep.HasValue);
        // The second call found the whole chain and added no sibling below "a".
        Assert.Single(m_Tree.GetNode("a")!.Children);
    }

    [Fact]
    public void Remove_takes_the_subtree()
    {
        m_Tree.Set("a.b.c", 1);
        m_Tree.Set("a.d", 2);
        // Held before the removal, because afterwards no path leads to it and its cleared parent
        // link could not be checked.
        var b = m_Tree.GetNode("a.b")!;

        Assert.True(m_Tree.RemoveNode("a.b"));
        Assert.False(m_Tree.RemoveNode("a.b"));
        Assert.Null(m_Tree.GetNode("a.b.c"));
        Assert.Null(b.Parent);
        Assert.Equal(2, m_Tree.Get<int>("a.d"));

        m_Tree.Clear();
        Assert.Equal(0, m_Tree.Root.ChildCount);
    }

    [Fact]
    public void A_value_of_another_type_gives_the_default_with_a_warning()
    {
        m_Tree.Set("DataNode.CityNum", "two");
        using var capture = new LogCapture();
        // The wanted type comes from the default: 1 makes this a read of Int32, while the node
        // holds a String. The mismatch is logged and does not throw.
        Assert.Equal(1, m_Tree.Get("DataNode.CityNum", 1));
        Assert.Equal(["[Warning] Data node 'DataNode.CityNum' holds String, not Int32; using the default."], capture.Lines);
    }

    [Fact]
    public void Node_values_can_be_cleared_and_tried()
    {
        var node = m_Tree.GetOrAddNode("x");
        node.Set(2.5f);
        Assert.True(node.TryGet(out float f));
        Assert.Equal(2.5f, f);
        // The type must match: a stored float is not converted to an int. Clearing then drops the
        // value but leaves the node itself usable.
        Assert.False(node.TryGet(out int _));
        node.ClearValue();
        Assert.False(node.HasValue);
        Assert.Null(node.Value);
    }

    /// <summary>
    /// An empty segment can come from a separator at either end, two in a row, or a mixed pair, as
    /// in "a./b". Writing and reading both throw, so such a path is never treated as merely
    /// missing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".a")]
    [InlineData("a.")]
    [InlineData("a..b")]
    [InlineData("a//b")]
    [InlineData("a./b")]
    [InlineData("/")]
    public void Paths_with_empty_segments_are_refused(string path)
    {
        Assert.ThrowsAny<ArgumentException>(() => m_Tree.Set(path, 1));
        Assert.ThrowsAny<ArgumentException>(() => m_Tree.GetNode(path));
    }

    [Fact]
    public void Child_names_may_not_hold_separators()
    {
        // A child name is a single segment; with a dot inside, its full name would read like two
        // levels.
        Assert.Throws<ArgumentException>(() => m_Tree.Root.GetOrAddChild("a.b"));
    }
}
