/*
 * Exercises EntityRegistry, which shows copies of template nodes under named groups and tracks
 * them by id. An entity given a node is shown at once; one given an asset name stays loading until
 * the template source calls back. ManualTemplates holds those callbacks until a test completes or
 * fails them, so each stage can be checked without real loading. The constructor puts the registry
 * in a running harness and adds the "Actors" group and the template the tests share.
 */
using System.Numerics;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Entities;
using Wrecktown.Framework.Tests.Support;

namespace Wrecktown.Framework.Tests.Entities;

public sealed class EntityRegistryTests : IDisposable
{
    /// <summary>
    /// Hands out templates only when a test tells it to, so a load stays open for as long as the
    /// test needs.
    /// </summary>
    private readonly ManualTemplates m_Templates = new();
    private readonly EntityRegistry m_Registry;
    private readonly EngineHarness m_Harness;
    private readonly SceneNode m_Template;

    public EntityRegistryTests()
    {
        m_Registry = new EntityRegistry(m_Templates);
        // The registry has to be in a running framework before entities are shown. The tests show
        // them in "Actors", and showing one in an unknown group throws, so the group is added here
        // too.
        m_Harness = new EngineHarness(m_Registry);
        m_Registry.AddEntityGroup("Actors");
        m_Template = new SceneNode("Car") { LocalPosition = new Vector3(1, 2, 3) };
        m_Template.CreateChild("Wheel");
        m_Template.AttachBehaviour(new Counter());
    }

    public void Dispose() => m_Harness.Dispose();

    [Fact]
    public void A_shown_entity_is_a_copy_of_its_template_under_its_group()
    {
        var entity = m_Registry.ShowEntity(7, m_Template, "Actors", "data");

        var node = entity.Node!;
        Assert.Equal("Car", node.Name);
        // The copy keeps a link to the template it was made from.
        Assert.Same(m_Template, node.Template);
        // The chain upwards is group node, registry root, framework node. It is this place in the
        // tree that keeps entities apart from game scenes.
        Assert.Same(m_Registry.GetEntityGroup("Actors")!.Root, node.Parent);
        Assert.Equal("Entity Group - Actors", node.Parent!.Name);
        Assert.Equal(EntityRegistry.RootName, node.Parent.Parent!.Name);
        Assert.Same(m_Harness.FrameworkNode, node.Parent.Parent.Parent);
        Assert.Equal(new Vector3(1, 2, 3), node.Position);
        Assert.NotNull(node.FindChild("Wheel"));
        Assert.True(node.ActiveInHierarchy);
        Assert.Equal("data", entity.UserData);
        Assert.Equal("Car", entity.AssetName);

        Assert.True(m_Registry.HasEntity(7));
        Assert.Same(entity, m_Registry.GetEntity(7));
        Assert.Equal([entity], m_Registry.GetAllLoadedEntities());

        m_Harness.Step();
        // The copy brings its own Counter, which one step has updated exactly once.
        Assert.Equal(1, node.GetBehaviour<Counter>()!.Updates);
    }

    [Fact]
    public void Hiding_deactivates_at_once_and_destroys_at_the_end_of_the_frame()
    {
        var entity = m_Registry.ShowEntity(1, m_Template, "Actors");
        // The node is taken while the entity is shown, so it can still be examined after hiding.
        var node = entity.Node!;

        Assert.True(m_Registry.HideEntity(1));
        Assert.False(node.ActiveSelf);
        Assert.False(m_Registry.HasEntity(1));
        Assert.Null(m_Registry.GetEntity(1));
        Assert.True(entity.IsHidden);
        // Hiding an id that is already gone returns false and does not throw.
        Assert.False(m_Registry.HideEntity(1));

        m_Harness.Step();
        Assert.Null(node.Scene);
        // No frame ran between showing and hiding, so the behaviour never updated. The fallback
        // allows for a node that has lost its behaviour by now.
        Assert.Equal(0, node.GetBehaviour<Counter>()?.Updates ?? 0);

        // The id is free again.
        m_Registry.ShowEntity(1, m_Template, "Actors");
        Assert.True(m_Registry.HasEntity(1));
    }

    [Fact]
    public void Hide_all_loaded_entities()
    {
        var a = m_Registry.ShowEntity(1, m_Template, "Actors");
        var b = m_Registry.ShowEntity(2, m_Template, "Actors");
        // Given by asset name and never completed, so this one is still loading and must survive
        // the call below.
        m_Registry.ShowEntity(3, "Tornado", "Actors");

        m_Registry.HideAllLoadedEntities();

        Assert.Empty(m_Registry.GetAllLoadedEntities());
        Assert.Equal(0, m_Registry.EntityCount);
        // The nodes count as destroyed right away, without a step in between.
        Assert.True(a.Node!.IsDestroyed);
        Assert.True(b.Node!.IsDestroyed);
        Assert.Equal([3], m_Registry.GetAllLoadingEntityIds());
    }

    [Fact]
    public void Entities_by_asset_name_are_loading_until_their_template_arrives()
    {
        // The entity object exists from the start and is the same one that later gets its node, so
        // a caller can keep it while the template loads.
        var entity = m_Registry.ShowEntity(4, "Assets/Car", "Actors");

        Assert.True(entity.IsLoading);
        Assert.True(m_Registry.IsLoadingEntity(4));
        Assert.False(m_Registry.HasEntity(4));
        Assert.Empty(m_Registry.GetAllLoadedEntities());
        Assert.Equal(1, m_Registry.LoadingEntityCount);

        m_Templates.Complete("Assets/Car", m_Template);

        Assert.False(entity.IsLoading);
        Assert.True(m_Registry.HasEntity(4));
        Assert.Equal("Car", entity.Node!.Name);
        Assert.Equal(0, m_Registry.LoadingEntityCount);
    }

    [Fact]
    public void Loading_entities_hidden_before_their_template_arrives_are_never_shown()
    {
        var a = m_Registry.ShowEntity(1, "A", "Actors");
        m_Registry.ShowEntity(2, "B", "Actors");
        var shown = m_Registry.ShowEntity(3, m_Template, "Actors");

        m_Registry.HideAllLoadingEntities();
        Assert.Empty(m_Registry.GetAllLoadingEntityIds());
        Assert.True(a.IsHidden);
        Assert.False(a.IsLoading);

        // The templates arrive after their entities were hidden. These late callbacks must create
        // nothing, so the group still has only the node of entity 3.
        m_Templates.Complete("A", m_Template);
        m_Templates.Complete("B", m_Template);
        Assert.Null(a.Node);
        Assert.Equal([shown], m_Registry.GetAllLoadedEntities());
        Assert.Single(m_Registry.GetEntityGroup("Actors")!.Root.Children);
    }

    [Fact]
    public void A_failed_template_load_drops_the_entity_with_an_error()
    {
        m_Registry.ShowEntity(9, "Missing", "Actors");
        using var capture = new LogCapture();
        m_Templates.Fail("Missing", "no such asset");

        Assert.False(m_Registry.IsLoadingEntity(9));
        // The failed entity is gone from both the loading and the loaded side.
        Assert.Null(m_Registry.GetEntity(9));
        Assert.Equal(["[Error] Can not show entity '9' from 'Missing': no such asset"], capture.Lines);
    }

    [Fact]
    public void A_template_served_within_the_call_is_shown_at_once()
    {
        // With this set, the loaded callback runs inside LoadTemplate, before ShowEntity has
        // returned, so the registry must cope with an answer that comes in the middle of its own
        // call.
        m_Templates.Immediate = m_Template;
        var entity = m_Registry.ShowEntity(5, "Now", "Actors");
        Assert.NotNull(entity.Node);
        Assert.True(m_Registry.HasEntity(5));
    }

    [Fact]
    public void An_entity_destroyed_by_its_own_logic_is_forgotten()
    {
        var entity = m_Registry.ShowEntity(1, m_Template, "Actors");
        // Destroys the node behind the registry's back. The id must stop counting at once, while
        // the hidden state is checked only after the next step.
        m_Harness.Engine.Scenes.Destroy(entity.Node!);
        Assert.False(m_Registry.HasEntity(1));
        m_Harness.Step();
        Assert.Empty(m_Registry.GetAllLoadedEntities());
        Assert.True(entity.IsHidden);
        // Would throw if the id were still taken.
        m_Registry.ShowEntity(1, m_Template, "Actors");
    }

    [Fact]
    public void Entities_outlast_a_game_scene_unload()
    {
        var scene = m_Harness.Engine.Scenes.CreateScene("Main");
        var entity = m_Registry.ShowEntity(1, m_Template, "Actors");
        // Entity nodes hang below the framework node and not in "Main", so unloading that scene
        // leaves them alone.
        m_Harness.Engine.Scenes.UnloadScene(scene);
        m_Harness.Step();
        Assert.True(m_Registry.HasEntity(1));
        Assert.True(entity.Node!.ActiveInHierarchy);
    }

    [Fact]
    public void Mistakes_throw()
    {
        m_Registry.ShowEntity(1, m_Template, "Actors");
        m_Registry.ShowEntity(2, "Loading", "Actors");
        // Shown and loading entities share one set of ids: 1 is shown and 2 still loading, and
        // neither can be used again.
        Assert.Throws<InvalidOperationException>(() => m_Registry.ShowEntity(1, m_Template, "Actors"));
        Assert.Throws<InvalidOperationException>(() => m_Registry.ShowEntity(2, m_Template, "Actors"));
        Assert.Throws<ArgumentException>(() => m_Registry.ShowEntity(3, m_Template, "Nobody"));
        Assert.Throws<InvalidOperationException>(() => m_Registry.AddEntityGroup("Actors"));
        Assert.Throws<InvalidOperationException>(() => new EntityRegistry().ShowEntity(1, "x", "Actors"));
    }

    [Fact]
    public void Shutdown_hides_everything()
    {
        var entity = m_Registry.ShowEntity(1, m_Template, "Actors");
        m_Registry.ShowEntity(2, "Loading", "Actors");
        m_Harness.Framework.Shutdown();
        Assert.True(entity.Node!.IsDestroyed);
        // The load that was still open is dropped too, and no entity can be shown from then on.
        Assert.Equal(0, m_Registry.LoadingEntityCount);
        Assert.Throws<InvalidOperationException>(() => m_Registry.ShowEntity(3, m_Template, "Actors"));
    }

    /// <summary>
    /// Counts the frames in which its node was updated, which shows whether a copy really took part
    /// in the engine's loop.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Updates { get; private set; }

        protected override void Update() => Updates++;
    }

    /// <summary>
    /// A template source under the test's control: it stores the two callbacks by asset name, and
    /// Complete or Fail calls one of them.
    /// </summary>
    private sealed class ManualTemplates : IEntityTemplateSource
    {
        private readonly Dictionary<string, (Action<SceneNode> Loaded, Action<string> Failed)> m_Pending = new();

        /// <summary>
        /// When set, every request is answered within the call and nothing is left pending.
        /// </summary>
        public SceneNode? Immediate { get; set; }

        public void LoadTemplate(string assetName, Action<SceneNode> loaded, Action<string> failed)
        {
            if (Immediate != null)
            {
                loaded(Immediate);
                return;
            }

            // Add throws on a name that is already waiting, so only one request per asset name can
            // be open at a time.
            m_Pending.Add(assetName, (loaded, failed));
        }

        /// <summary>
        /// The name must have been requested first, or the lookup throws. The entry is removed
        /// before the callback runs, so the callback could ask for the same asset again.
        /// </summary>
        public void Complete(string assetName, SceneNode template)
        {
            var p = m_Pending[assetName];
            m_Pending.Remove(assetName);
            p.Loaded(template);
        }

        public void Fail(string assetName, string error)
        {
            var p = m_Pending[assetName];
            m_Pending.Remove(assetName);
            p.Failed(error);
        }
    }
}
