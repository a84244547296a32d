/*
 * Checks the scene templates held by the form that the disaster fixture builds, without playing a
 * disaster. Reflection finds the template fields, and a walk over each node tree finds the
 * behaviours that the tests look for. A renamed or newly added field therefore reaches the checks
 * by itself, while the lists of names and actor types here have to be kept in step by hand.
 */
using System.Reflection;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.Core;
using Wrecktown.Game.Play;
using Wrecktown.Game.Tests.Play;
using Wrecktown.Game.World;
using Wrecktown.Game.World.Disasters;

namespace Wrecktown.Game.Tests.Content;

/// <summary>What the rules rely on in the templates: names, tags, triggers beside every contact explosion, the children the actors switch.</summary>
public sealed class DisasterTemplateTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test works on its own
    /// fixture and disposes it afterwards.
    /// </summary>
    private readonly DisasterFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Public SceneNode fields count as templates unless they are one of the four named here. A new
    /// public node field on the form that is not a template must be added to this exclusion, or the
    /// count and the naming checks fail.
    /// </summary>
    private static IEnumerable<FieldInfo> TemplateFields() =>
        typeof(GameForm).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(fi => fi.FieldType == typeof(SceneNode) && fi.Name is not (nameof(GameForm.magnet) or nameof(GameForm.laser) or nameof(GameForm.ufo) or nameof(GameForm.RightButtonPanel)));

    /// <summary>
    /// Yields the node itself first and then its descendants, depth first.
    /// </summary>
    private static IEnumerable<SceneNode> Walk(SceneNode n) => new[] { n }.Concat(n.Children.SelectMany(Walk));

    [Fact]
    public void Every_template_field_is_set_from_the_registry_and_named_for_the_shutdown_clean_up()
    {
        var fields = TemplateFields().ToList();
        // Pins the number of templates, so adding or removing one requires a change here as well.
        Assert.Equal(19, fields.Count);
        foreach (var field in fields)
        {
            var template = (SceneNode?)field.GetValue(f.Form);
            Assert.True(template != null, field.Name);
            Assert.Equal("Skill" + field.Name, template.Name);
            Assert.Null(template.Scene);
            Assert.True(GameEntry.Resource!.HasAsset(AssetUtility.GetTemplateAsset(field.Name)), field.Name);
        }
    }

    [Fact]
    public void Every_contact_explosion_sits_beside_a_trigger_on_a_node_tagged_for_its_rule()
    {
        string[] tags = [.. SkillCatalog.Skills.Select(s => s.Identifier), SkillCatalog.BlueTrans, SkillCatalog.RedTrans];
        foreach (var field in TemplateFields())
        {
            var template = (SceneNode)field.GetValue(f.Form)!;
            var carriers = Walk(template).Where(n => n.GetBehaviour<ContactExplosion>() != null).ToList();
            // Only Feiji and Guaishou may go without a contact explosion; any other template
            // lacking one fails with its field name.
            Assert.True(carriers.Count > 0 || field.Name is nameof(GameForm.Feiji) or nameof(GameForm.Guaishou), $"{field.Name} breaks nothing");
            foreach (var n in carriers)
            {
                Assert.Contains(n.Tag, tags);
                // The trigger must be on the same node as the explosion; one on a parent or child
                // does not satisfy this.
                var trigger = n.GetBehaviour<Collider>();
                Assert.True(trigger is { IsTrigger: true }, $"{field.Name}/{n.Name} has no trigger");
            }
        }
    }

    [Fact]
    public void The_timed_actors_sit_on_their_templates_with_the_children_they_switch()
    {
        (string Field, Type Actor)[] pairs =
        [
            (nameof(GameForm.Heidong), typeof(BlackHole)), (nameof(GameForm.Hedan), typeof(Bomb)), (nameof(GameForm.Chuizi), typeof(Chuizi)),
            (nameof(GameForm.Cili), typeof(Cili)), (nameof(GameForm.Chuxu), typeof(Cirrus)), (nameof(GameForm.Dizhen), typeof(Dizhen)),
            (nameof(GameForm.Shachenbao), typeof(Shachenbao)), (nameof(GameForm.Shachong), typeof(Snake)), (nameof(GameForm.Yunshi), typeof(Stone)),
            (nameof(GameForm.Shandian), typeof(ThuderLight)), (nameof(GameForm.Zhadan), typeof(Zhadan)),
        ];
        foreach (var (field, actor) in pairs)
        {
            var template = (SceneNode)typeof(GameForm).GetField(field)!.GetValue(f.Form)!;
            // Compares exact types, so a behaviour derived from the expected actor does not count.
            Assert.True(template.Behaviours.Any(b => b.GetType() == actor), $"{field} lacks {actor.Name}");
        }

        var hole = f.Form.Heidong!;
        // Single also fails if the tree holds two such nodes, and the next check requires the one
        // found to lie below the root.
        var core = Walk(hole).Single(n => n.GetBehaviour<BlackHoleDes>() != null);
        Assert.NotSame(hole, core);
        Assert.True(core.GetBehaviour<Collider>() is { IsTrigger: true });

        var bomb = f.Form.Hedan!.GetBehaviour<Bomb>()!;
        // The template must start with Fire switched off and Missle switched on, and both must
        // belong to its own tree.
        Assert.False(bomb.Fire!.ActiveSelf);
        Assert.True(bomb.Missle!.ActiveSelf);
        Assert.True(bomb.Fire.IsChildOf(f.Form.Hedan) && bomb.Missle.IsChildOf(f.Form.Hedan));

        Assert.NotNull(f.Form.Daodan!.GetBehaviour<ContactExplosion>()!.DaodanExplosion);
    }
}
