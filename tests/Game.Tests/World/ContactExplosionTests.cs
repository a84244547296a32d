/*
 * Checks what happens when a disaster's trigger volume meets a building, using real physics steps
 * in the headless game. The constructor sets up the scene, Building puts each target on the next
 * plot, Disaster creates the trigger, and a test then uses Touch and Leave to make one contact at
 * a time. The disaster's tag selects the rule under test, and the building's name or tag decides
 * whether that rule applies. Results are read from active states, fragment counts and the camera's
 * local position, so a shake has to finish before the next one is measured.
 */
using System.Numerics;
using Wrecktown.Engine.Destruction;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Pooling;
using Wrecktown.Framework.Sound;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.DataRows;
using Wrecktown.Game.Play.Events;
using Wrecktown.Game.Screens;
using Wrecktown.Game.Tests.Support;
using Wrecktown.Game.World;

namespace Wrecktown.Game.Tests.World;

/// <summary>
/// A small street: camera rig, destruction facility, ground and buildings standing 200 apart, so each contact is
/// with exactly the body the test moves the disaster onto.
/// </summary>
public sealed class ContactExplosionTests : IDisposable
{
    private static readonly Vector3 Parked = new(0, 5000, 0);

    private readonly GameTestHost h = new();
    private readonly Wrecktown.Engine.Scene.Scene m_Scene;
    private readonly LogCapture m_Log = new();
    /// <summary>
    /// Index of the next free plot: building n stands at x = 200 × n, which leaves 170 between
    /// bodies 30 wide.
    /// </summary>
    private int m_Next;

    public ContactExplosionTests()
    {
        h.Step();
        m_Scene = h.Engine.Scenes.CreateScene("Street");
        var rig = m_Scene.CreateNode("CameraRig");
        rig.LocalPosition = new Vector3(0, 178, -40);
        // The camera hangs under a rig, so its local position is zero at rest and a shake can be
        // read as the distance from there, wherever the rig stands.
        Camera = rig.CreateChild("Main Camera");
        Camera.AddBehaviour<Camera>();
        m_Scene.CreateNode(DestructionService.FragmentContainerName);
        Facility = m_Scene.CreateNode("Destruction").AddBehaviour<DestructionService>();
        var ground = m_Scene.CreateNode("Ground");
        ground.Tag = "Ground";
        // The centre at -5 with a height of 10 puts the ground's upper face at y = 0, where the
        // buildings stand.
        ground.LocalPosition = new Vector3(0, -5, 0);
        ground.AddBehaviour<BoxCollider>().Size = new Vector3(4000, 10, 4000);
        m_Scene.CreateNode("Space");
        h.Step();
    }

    private SceneNode Camera { get; }

    private DestructionService Facility { get; }

    public void Dispose()
    {
        m_Log.Dispose();
        h.Dispose();
    }

    /// <summary>A 30×60×30 building with one coloured body, on its own plot.</summary>
    private SceneNode Building(string name, string tag = DestructionService.DestructibleTag)
    {
        var b = m_Scene.CreateNode(name);
        b.Tag = tag;
        b.LocalPosition = new Vector3(200 * m_Next++, 0, 400);
        var c = b.AddBehaviour<BoxCollider>();
        c.Size = new Vector3(30, 60, 30);
        // The node's origin is at the building's foot, so half the height of 60 lifts the collider
        // to the middle; Touch adds the same 30.
        c.Center = new Vector3(0, 30, 0);
        var body = b.CreateChild("Body");
        body.LocalPosition = new Vector3(0, 30, 0);
        body.LocalScale = new Vector3(30, 60, 30);
        body.AddBehaviour<MeshRenderer>().Color = Color.FromHex("#C96F4A");
        return b;
    }

    /// <summary>A disaster with a trigger volume, parked far above the street until a test moves it.</summary>
    private ContactExplosion Disaster(string tag, SceneNode? parent = null)
    {
        var d = parent == null ? m_Scene.CreateNode("Skill" + tag) : parent.CreateChild("Skill" + tag);
        d.Tag = tag;
        d.Position = Parked;
        var c = d.AddBehaviour<BoxCollider>();
        c.Size = new Vector3(10, 10, 10);
        c.IsTrigger = true;
        // Added last, so the tag, the parking place and the trigger are set before any of its own
        // code runs.
        var ce = d.AddBehaviour<ContactExplosion>();
        h.Step();
        return ce;
    }

    /// <summary>Puts the disaster in the middle of the body and lets physics see the contact.</summary>
    private void Touch(ContactExplosion d, SceneNode target)
    {
        d.Node.Position = target.Position + new Vector3(0, 30, 0);
        h.Step();
    }

    /// <summary>
    /// Ends the contact and lets physics notice, so that the next Touch counts as a new one.
    /// </summary>
    private void Leave(ContactExplosion d)
    {
        d.Node.Position = Parked;
        h.Step();
    }

    /// <summary>Steps for the given time and returns the largest distance of the camera from where it rested.</summary>
    private float LargestShake(float seconds, Vector3 rest)
    {
        float most = 0;
        for (int i = 0; i < (int)MathF.Round(seconds / GameTestHost.Dt); i++)
        {
            h.Step();
            // Sampled once a frame, so the true peak can lie between two samples; callers
            // therefore check a range and not an exact strength.
            most = MathF.Max(most, Vector3.Distance(Camera.LocalPosition, rest));
        }

        return most;
    }

    /// <summary>
    /// A break switches the building's own node off; ActiveSelf leaves the state of its parents out
    /// of it.
    /// </summary>
    private static bool Broken(SceneNode building) => !building.ActiveSelf;

    [Fact]
    public void A_missile_on_a_building_shakes_returns_the_camera_breaks_the_building_and_ends_in_its_explosion_with_sounds_in_order()
    {
        // The table has to be in place before the contact, since the end of the test waits for the
        // sounds that the contact starts.
        LoadSoundTable();
        var started = new List<(int Serial, string Asset)>();
        // Held in a variable because unsubscribing needs the same delegate that was subscribed.
        EventHandler<GameEventArgs> onStarted = (_, e) =>
        {
            var s = (PlaySoundSuccessEventArgs)e;
            started.Add((s.SerialId, s.SoundAssetName));
        };
        GameEntry.Event!.Subscribe(PlaySoundSuccessEventArgs.EventId, onStarted);
        GameEntry.Sound!.SetIsNeedMuteSound(false);

        var tower = Building("House01_Tower1");
        var missile = Disaster("Daodan");
        // Made without a scene, so what Find returns later is an instance the hit has placed and
        // not this template.
        var template = new SceneNode("DaodanExplosion");
        missile.DaodanExplosion = template;

        // Off its origin, so the glide back after the shake shows.
        var rest = new Vector3(3, -2, 1);
        Camera.LocalPosition = rest;
        var hit = tower.Position + new Vector3(0, 30, 0);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
        // A turn of 0.4 radians tells a rotation taken over from the missile apart from the
        // default one.
        missile.Node.Rotation = turned;
        Touch(missile, tower);

        Assert.False(missile.Node.ActiveSelf);
        var blast = h.Engine.Scenes.Find("DaodanExplosion");
        Assert.NotNull(blast);
        // A root node of its own, so switching the missile off does not hide the blast.
        Assert.Null(blast!.Parent);
        // The blast stands 100 below the middle of the building: a hit at (0, 30, 400) puts it at
        // (0, -70, 400).
        Assert.Equal(hit - new Vector3(0, 100, 0), blast.Position);
        Assert.True(Quaternion.Dot(turned, blast.Rotation) > 0.9999f);

        float most = LargestShake(1f, rest);
        Assert.True(Broken(tower));
        // The shake reaches up to 5 units from rest; the lower bound allows for peaks that fall
        // between frames.
        Assert.InRange(most, 4f, 5.01f);
        Assert.True(Vector3.Distance(rest, Camera.LocalPosition) < 0.01f, $"camera at {Camera.LocalPosition} after the shake");
        h.StepSeconds(0.25f);
        // About halfway through a glide of roughly half a second: the camera has left its rest,
        // about 3.74 from the origin, but has not arrived.
        Assert.InRange(Camera.LocalPosition.Length(), 0.1f, rest.Length() - 0.1f);
        h.StepSeconds(0.27f);
        Assert.True(Camera.LocalPosition.Length() < 1e-3f, $"camera at {Camera.LocalPosition}");

        // Sound files load in real time and not in game time, so this waits by the wall clock, ten
        // seconds at most, and sleeps between steps to give the loads a turn.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (started.Count < 2 && clock.Elapsed.TotalSeconds < 10)
        {
            h.Step();
            Thread.Sleep(1);
        }

        GameEntry.Event.Unsubscribe(PlaySoundSuccessEventArgs.EventId, onStarted);
        // Sorted by serial number and not by arrival, because a file asked for later can finish
        // loading first.
        var inOrder = started.OrderBy(s => s.Serial).Select(s => Path.GetFileNameWithoutExtension(s.Asset)).ToList();
        Assert.Equal(["Explosion", "Collapse"], inOrder);
    }

    [Fact]
    public void A_missile_on_the_ground_or_a_plain_body_does_nothing_and_flies_on()
    {
        var missile = Disaster("Daodan");
        missile.DaodanExplosion = new SceneNode("DaodanExplosion");
        var ground = h.Engine.Scenes.Find("Ground")!;
        // With a half height of 5, a centre at y = 2 puts the trigger's lower side at -3, inside
        // the ground.
        missile.Node.Position = new Vector3(0, 2, 400);
        h.Step();
        var shed = Building("Shed", SceneNode.Untagged);
        Touch(missile, shed);
        h.Step(3);

        Assert.True(missile.Node.ActiveSelf);
        Assert.True(ground.ActiveSelf);
        Assert.True(shed.ActiveSelf);
        Assert.Equal(0, Facility.PendingCount);
        Assert.Null(h.Engine.Scenes.Find("DaodanExplosion"));
        Assert.Equal(Vector3.Zero, Camera.LocalPosition);
    }

    [Theory]
    [InlineData("Yunshi")]
    [InlineData("Shandian")]
    [InlineData("Chuxu")]
    public void An_ordinary_disaster_breaks_every_building_it_touches_with_a_shake_each(string tag)
    {
        // ToList creates the buildings once, here; a lazy query would create new ones each time it
        // was walked.
        var buildings = Enumerable.Range(1, 5).Select(i => Building($"House01_Block{i}")).ToList();
        var d = Disaster(tag);
        foreach (var b in buildings)
        {
            Touch(d, b);
            Leave(d);
            float most = LargestShake(1f, Vector3.Zero);
            Assert.True(Broken(b), b.Name);
            Assert.InRange(most, 4f, 5.01f);
            // Lets the glide home finish, so the next building's shake is measured from zero
            // again.
            h.StepSeconds(0.6f);
            Assert.True(Camera.LocalPosition.Length() < 1e-3f);
        }

        // Unlike the missile, an ordinary disaster outlives its hits and can go on to the next
        // building.
        Assert.True(d.Node.ActiveSelf);
        Assert.True(Facility.ActiveFragmentCount > 5 * 5);
    }

    /// <summary>Debris lying in the street is thrown up again by a blow, but only hops on the shaking ground of a quake.</summary>
    [Theory]
    [InlineData("Chuizi", 50f, 120f)]
    [InlineData("Yunshi", 50f, 120f)]
    [InlineData("Dizhen", 2f, 20f)]
    public void Loose_debris_hit_again_flies_off_except_on_the_shaking_ground_where_it_hops(string tag, float least, float most)
    {
        var tower = Building("House01_Tower1");
        Facility.Explode(tower);
        // Two seconds let the debris settle; the speed check below confirms it, so the speed
        // measured at the end comes from the second blow.
        h.StepSeconds(2f);
        var piece = Facility.FragmentContainer.Children.Where(f => f.ActiveSelf).OrderBy(f => f.Position.Y).First();
        var body = piece.GetBehaviour<Rigidbody>()!;
        Assert.True(body.Velocity.Length() < 2f, $"still moving at {body.Velocity}");
        var d = Disaster(tag);
        d.Node.Position = piece.Position;
        h.Step();
        h.Step();
        // Only the upward speed counts. The two ranges do not overlap, so a quake that threw
        // debris like the other disasters would fail.
        Assert.InRange(body.Velocity.Y, least, most);
    }

    [Fact]
    public void The_black_hole_breaks_a_building_and_pulls_its_node_to_the_centre_over_two_seconds()
    {
        var tower = Building("House01_Tower1");
        var hole = Disaster("Heidong");
        Touch(hole, tower);
        var centre = hole.Node.Position;
        var start = tower.Position;
        h.StepSeconds(1f);
        Assert.True(Broken(tower));
        // Share of the way covered after one of the two seconds: from foot to centre is about 30
        // units, so the range means some 6 to 24 and leaves the easing open.
        float half = Vector3.Distance(start, tower.Position) / Vector3.Distance(start, centre);
        Assert.InRange(half, 0.2f, 0.8f);
        h.StepSeconds(1.02f);
        // The node arrives although the break has switched it off, so the pull must not depend on
        // the building being active.
        Assert.True(Vector3.Distance(centre, tower.Position) < 1e-3f);
    }

    [Fact]
    public void The_magnet_breaks_a_house_group_without_a_shake_leaves_a_plain_house_and_pulls_the_rest()
    {
        // Three names for three outcomes: a numbered group breaks, the bare "House" is left alone,
        // and a numbered name with a suffix is pulled but stays whole.
        var group = Building("House03");
        var plain = Building("House");
        var loose = Building("House03_Shop2");
        var magnet = Disaster("Cili");

        Touch(magnet, group);
        Leave(magnet);
        Assert.True(Broken(group));
        Assert.Equal(Vector3.Zero, Camera.LocalPosition);
        Assert.Equal(0f, LargestShake(1f, Vector3.Zero));

        var plainAt = plain.Position;
        Touch(magnet, plain);
        Leave(magnet);
        // Longer than the 0.52 s in which the loose house below arrives, so a pull on this one
        // would have shown.
        h.StepSeconds(0.6f);
        Assert.Equal(plainAt, plain.Position);
        Assert.True(plain.ActiveSelf);

        Touch(magnet, loose);
        var to = magnet.Node.Position;
        h.StepSeconds(0.52f);
        Assert.True(Vector3.Distance(to, loose.Position) < 1e-3f);
        Assert.True(loose.ActiveSelf);
        Assert.Equal(0, Facility.PendingCount);
        Assert.Equal(Vector3.Zero, Camera.LocalPosition);
    }

    [Theory]
    [InlineData("BlueTrans", 10f)]
    [InlineData("RedTrans", 10f)]
    [InlineData("Jiguang", 0f)]
    public void Portals_and_the_laser_break_house_groups_only(string tag, float shake)
    {
        // The suffix makes this a single building, which these disasters leave standing; "House02"
        // by itself is the group.
        var single = Building("House02_Crane1");
        var group = Building("House02");
        var d = Disaster(tag);

        Touch(d, single);
        Leave(d);
        Assert.Equal(0f, LargestShake(0.5f, Vector3.Zero));
        Assert.True(single.ActiveSelf);

        Touch(d, group);
        Leave(d);
        float most = LargestShake(1f, Vector3.Zero);
        Assert.True(Broken(group));
        // The laser breaks the group with the camera perfectly still, while the portals shake at
        // strength 10, accepted from 8 to 10.01.
        if (shake == 0)
        {
            Assert.Equal(0f, most);
        }
        else
        {
            Assert.InRange(most, 0.8f * shake, shake + 0.01f);

            // Only the ordinary shakes glide the camera home; this one just ends at its rest.
            h.StepSeconds(0.6f);
            Assert.True(Camera.LocalPosition.Length() < 1e-3f);
        }
    }

    [Fact]
    public void The_implosion_blast_breaks_the_fifth_group_once_per_fly_or_monster_event_and_the_others_always()
    {
        var blast = Disaster("Suoxiaobaozha");
        var fifth = Building("House05");
        Touch(blast, fifth);
        Leave(blast);
        // No event has set OnceExplode yet, so the fifth group withstands this contact.
        Assert.True(fifth.ActiveSelf);
        Assert.Equal(0f, LargestShake(0.3f, Vector3.Zero));

        GameEntry.Event!.Fire(this, RecyclePool.Acquire<EventMonster>());
        // Gives the event time to reach the blast before its flag is read.
        h.Step(2);
        Assert.True(blast.OnceExplode);
        Assert.True(m_Log.Contains(LogLevel.Info, "chage"));

        Touch(blast, fifth);
        Leave(blast);
        // The break has used up the flag: one event allows one break of the fifth group.
        Assert.False(blast.OnceExplode);
        Assert.InRange(LargestShake(1f, Vector3.Zero), 8f, 10.01f);
        Assert.True(Broken(fifth));

        // Back as the city set-up would bring it: no flag, no break.
        fifth.SetActive(true);
        Touch(blast, fifth);
        Leave(blast);
        Assert.True(fifth.ActiveSelf);

        GameEntry.Event.Fire(this, RecyclePool.Acquire<EventFly>());
        h.Step(2);
        Assert.True(blast.OnceExplode);
        // A single event came before these four, yet all of them break, so they do not need a flag
        // each.
        foreach (var name in new[] { "House01", "House02", "House03", "House04" })
        {
            var g = Building(name);
            Touch(blast, g);
            Leave(blast);
            Assert.True(Broken(g), name);
        }

        // The flag only goes with an explosion of the blast's own rule; an ordinary building is left alone.
        Assert.False(blast.OnceExplode);
        var tower = Building("House05_Tower1");
        Touch(blast, tower);
        Leave(blast);
        Assert.True(tower.ActiveSelf);
    }

    [Fact]
    public void With_tags_off_only_bodies_with_the_marker_break()
    {
        Facility.UseTags = false;
        // Three cases: tag only, marker only and both. With tags off IsExplodable looks for the
        // marker, but passing that check is not yet enough to break.
        var tagged = Building("House01_Tower1");
        var marked = Building("House01_Tower2", SceneNode.Untagged);
        marked.AddBehaviour<Explodable>();
        var both = Building("House01_Tower3");
        both.AddBehaviour<Explodable>();
        var d = Disaster("Zhadan");

        Assert.False(d.IsExplodable(tagged));
        Assert.True(d.IsExplodable(marked));

        Touch(d, tagged);
        Leave(d);
        Touch(d, marked);
        Leave(d);
        Touch(d, both);
        Leave(d);
        h.Step(2);

        // Rule five still wants the destructible tag as well as the marker.
        Assert.True(tagged.ActiveSelf);
        Assert.True(marked.ActiveSelf);
        Assert.True(Broken(both));
    }

    [Fact]
    public void Being_created_takes_the_camera_and_frame_rate_and_destroying_releases_the_subscription()
    {
        // Set to 0 first, so the 60 read below can only come from creating the disaster.
        h.Engine.Settings.TargetFrameRate = 0;
        // Compared against this count and not against zero, since the running game may have
        // subscribers of its own.
        int before = GameEntry.Event!.Count(EventXifuExplode.EventId);
        var d = Disaster("Yunshi");
        Assert.Same(Camera, d.MCamera);
        Assert.Same(Facility, d.Destruction);
        Assert.Equal(60, h.Engine.Settings.TargetFrameRate);
        Assert.Equal(before + 1, GameEntry.Event.Count(EventXifuExplode.EventId));
        h.Engine.Scenes.Destroy(d.Node);
        // The step lets the destruction run its course before the subscriptions are counted again.
        h.Step();
        Assert.Equal(before, GameEntry.Event.Count(EventXifuExplode.EventId));

        // A fly event after the destruction reaches nobody and breaks nothing.
        GameEntry.Event.Fire(this, RecyclePool.Acquire<EventFly>());
        h.Step(2);
        Assert.False(d.OnceExplode);
    }

    [Fact]
    public void A_hundred_breaks_never_take_the_pool_past_its_bound()
    {
        // A small bound that a hundred breaks are sure to reach.
        Facility.MaxFragments = 300;
        var d = Disaster("Yunshi");
        for (int i = 0; i < 100; i++)
        {
            var b = Building($"House01_Block{i}");
            Touch(d, b);
            Leave(d);
            Assert.InRange(Facility.ActiveFragmentCount, 0, Facility.MaxFragments);
            Assert.InRange(h.Engine.Scenes.Find(DestructionService.FragmentContainerName)!.ChildCount, 0, Facility.MaxFragments);
            // Clears the building away before the next one, whether or not its own break has
            // already switched it off.
            b.SetActive(false);
        }

        // The pool ends exactly full, which shows that the bound was really reached and the checks
        // in the loop were not met by too little debris.
        Assert.Equal(Facility.MaxFragments, Facility.ActiveFragmentCount);
    }

    /// <summary>
    /// Reads the table's bytes, decodes them as UTF-8 text and registers the rows. The assertion
    /// makes a missing file fail here and not later as sounds that never start.
    /// </summary>
    private static void LoadSoundTable()
    {
        Assert.True(GameEntry.Resource!.TryLoadBytes(AssetUtility.GetDataTableAsset("Sound", false), out var bytes));
        GameEntry.DataTable!.CreateDataTable<DRSound>("Sound", null, System.Text.Encoding.UTF8.GetString(bytes));
    }
}
