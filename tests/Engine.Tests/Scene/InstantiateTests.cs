/*
 * Checks how Instantiate turns a template tree, built outside any scene, into a live copy. The
 * first test fills a Linker with references that point inside the tree, outside it, and to plain
 * data, then looks at what the copy's Linker holds. No frame is stepped, so the assertions see the
 * work of Instantiate alone. The second test checks which scene a copy joins and how the given
 * position is read under a parent.
 */
using System.Numerics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Tests.Scene;

public class InstantiateTests
{
    [Fact]
    public void Copy_remaps_references_inside_the_tree_and_shares_the_rest()
    {
        var engine = new GameEngine();
        var outside = engine.Scenes.StartupScene.CreateNode("Outside");
        var template = new SceneNode("Missile");
        template.Tag = "Daodan";
        var head = template.CreateChild("Head");
        var tail = template.CreateChild("Tail");
        tail.SetActive(false);
        var linker = template.AddBehaviour<Linker>();
        var tailPart = tail.AddBehaviour<Recorder>();
        linker.HeadNode = head;
        linker.Part = tailPart;
        linker.Outside = outside;
        // One element lies inside the template and one outside, so the copied array must hold a
        // mix: the copy's own Head at index 0 and the very same Outside node at index 1.
        linker.Parts = [head, outside];
        linker.List = [tail];
        linker.Numbers = [1, 2];
        linker.Asset = new object();

        var copy = engine.Scenes.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var cl = copy.GetBehaviour<Linker>()!;

        Assert.Equal("Missile", copy.Name);
        Assert.Equal("Daodan", copy.Tag);
        Assert.Same(template, copy.Template);
        Assert.Equal(new Vector3(1, 2, 3), copy.Position);
        Assert.Same(copy.FindChild("Head"), cl.HeadNode);
        Assert.Same(copy.FindChild("Tail")!.GetBehaviour<Recorder>(), cl.Part);
        Assert.Same(outside, cl.Outside);
        Assert.Same(copy.FindChild("Head"), cl.Parts![0]);
        Assert.Same(outside, cl.Parts[1]);
        Assert.NotSame(linker.Parts, cl.Parts);
        Assert.Same(copy.FindChild("Tail"), cl.List![0]);
        Assert.NotSame(linker.Numbers, cl.Numbers);
        Assert.Same(linker.Asset, cl.Asset);
        Assert.False(copy.FindChild("Tail")!.ActiveSelf);

        // The template itself never comes alive.
        Assert.Null(template.Scene);
        Assert.Empty(tailPart.Journal);
        // Awake has run without a Step, because the copy's root is active and in a scene.
        Assert.True(cl.WasAwoken);
        Assert.False(linker.WasAwoken);
    }

    [Fact]
    public void Copies_go_into_the_last_loaded_game_scene_or_under_a_parent()
    {
        var engine = new GameEngine();
        var game = engine.Scenes.CreateScene("Main");
        var space = game.CreateNode("Space");
        space.LocalPosition = new Vector3(10, 0, 0);
        var template = new SceneNode("T");
        // With no parent given, the copy joins Main, which was created after the startup scene.
        var loose = engine.Scenes.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // The position is in world space: under a parent at x = 10, a world x of 12 becomes a
        // local x of 12 - 10 = 2.
        var child = engine.Scenes.Instantiate(template, new Vector3(12, 0, 0), Quaternion.Identity, space);
        Assert.Same(game, loose.Scene);
        Assert.Same(space, child.Parent);
        Assert.Equal(new Vector3(12, 0, 0), child.Position);
        Assert.Equal(new Vector3(2, 0, 0), child.LocalPosition);
    }

    private sealed class Linker : Behaviour
    {
        public SceneNode? HeadNode;
        public Recorder? Part;
        public SceneNode? Outside;
        public SceneNode[]? Parts;
        public List<SceneNode>? List;
        public List<int>? Numbers;
        public object? Asset;

        public bool WasAwoken { get; private set; }

        protected internal override void Awake() => WasAwoken = true;
    }
}
