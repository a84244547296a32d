using System.Globalization;
using System.Numerics;
using Wrecktown.Engine.Destruction;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.Procedures;
using Wrecktown.Game.Play;
using Wrecktown.Game.Tests.Flow;
using Wrecktown.Game.World;
using Wrecktown.Game.World.Disasters;
using Xunit.Abstractions;

namespace Wrecktown.Game.Tests.Play;

/// <summary>
/// Every destructible building of a city, tapped through the real play screen where the play camera shows it,
/// breaks under a skill that strikes the tapped point: the screen's ray, the spawn and move, the disaster's own
/// behaviour and its contact explosion, all as in play. The city is set up again between taps.
/// </summary>
public class TappedBuildingTests(ITestOutputHelper output)
{
    /// <summary>Grid steps across a face when looking for a point that shows the building.</summary>
    private const int Steps = 9;

    public static TheoryData<string, int, float> Cases()
    {
        // skill, city, seconds it may take from the tap to the break
        var cases = new TheoryData<string, int, float>();
        foreach (var (skill, seconds) in new[] { (SkillCatalog.Daodan, 3f), (SkillCatalog.Yunshi, 4f), (SkillCatalog.Chuizi, 3f) })
        {
            for (int city = 1; city <= 5; city++)
            {
                cases.Add(skill, city, seconds);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_building_the_camera_shows_breaks_when_tapped(string skill, int cityNum, float seconds)
    {
        using var flow = new FlowHost(Unlocked());
        flow.RunToMenu();
        flow.OpenCitySelection();
        flow.ClickNode("city" + cityNum.ToString("00", CultureInfo.InvariantCulture));
        var form = flow.WaitForPlay();
        flow.StepSeconds(0.5f);
        GameEntry.DataNode!.Set(Constant.DataNode.CurrentSkill, skill);

        var engine = flow.Host.Engine;
        var cameraNode = flow.Scenes.Find(GameForm.CameraName)!;
        var camera = cameraNode.GetBehaviour<Camera>()!;
        var ui = engine.GetSystem<UiSystem>()!;
        var facility = DestructionService.Instance!;
        var game = flow.Procedure<ProcedureMain>().CurrentGame!;
        // A missile comes down on the tapped point with its trigger around it: a point nearer a side than that is
        // shared with the neighbour.
        float inset = form.Daodan!.GetBehaviour<SphereCollider>()!.Radius;

        string prefix = "House" + cityNum.ToString("00", CultureInfo.InvariantCulture);
        var buildings = FindTool.FindAllChild(flow.Scenes.Find(prefix[5..])!, prefix)
            .Where(b => b.Tag == DestructionService.DestructibleTag && b.GetBehaviour<BoxCollider>() != null).ToList();
        Assert.NotEmpty(buildings);

        var unseen = new List<string>();
        var failed = new List<string>();
        foreach (var building in buildings)
        {
            // Each tap from the camera at rest, on the city as it was set up.
            Assert.True(flow.Host.StepUntil(() => form.CanUseSkill && cameraNode.LocalPosition == Vector3.Zero, 600), "the camera came to rest");
            if (TapPoint(building, camera, engine.Physics, ui, inset) is not Vector2 point)
            {
                unseen.Add(building.Name);
                continue;
            }

            int fragments = facility.ActiveFragmentCount;
            flow.Host.Input.Click(point);
            bool broken = flow.Host.StepUntil(() => !building.ActiveSelf, (int)(seconds * 60));
            flow.Step();
            if (!broken || facility.ActiveFragmentCount <= fragments)
            {
                failed.Add(string.Create(CultureInfo.InvariantCulture, $"{building.Name} at {building.Position} tapped at {point} (hit {form.LastHitPoint}): {(broken ? "no fragments" : "not broken")}"));
            }

            // The disaster runs its course, then the city is set up afresh.
            form.IsCanChange();
            flow.Host.StepUntil(() => DisasterCensus.LiveCopies(engine).Count == 0, 1200);
            game.Initialize();
            flow.Step(3);
        }

        output.WriteLine($"{skill} on city {cityNum}: {buildings.Count} buildings, {buildings.Count - unseen.Count} tapped; no clear point on: {string.Join(", ", unseen)}");
        Assert.True(failed.Count == 0, $"{failed.Count} of {buildings.Count - unseen.Count} tapped buildings stood:\n" + string.Join("\n", failed));

        // Those left out stand at the window's edges or wholly behind others: a few, never most of a city.
        Assert.True(unseen.Count * 10 <= buildings.Count, $"no clear point on {unseen.Count} of {buildings.Count}: {string.Join(", ", unseen)}");
    }

    /// <summary>
    /// A window point on the building's front or roof that shows it: on screen, clear of the interface, the first
    /// thing the ray through it meets, and at least <paramref name="inset"/> inside the building's sides. The one
    /// nearest the middle of all such points; null when there is none.
    /// </summary>
    private static Vector2? TapPoint(SceneNode building, Camera camera, PhysicsWorld physics, UiSystem ui, float inset)
    {
        var box = building.GetBehaviour<BoxCollider>()!;
        var rotation = building.Rotation;
        var half = box.Size * building.LossyScale / 2;
        var centre = building.Position + Vector3.Transform(box.Center * building.LossyScale, rotation);
        var screen = camera.ScreenSize;
        var found = new List<Vector2>();
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var normal = Vector3.Zero;
                normal[axis] = sign;
                var worldNormal = Vector3.Transform(normal, rotation);
                bool roof = worldNormal.Y > 0.5f;
                if (!roof && worldNormal.Z > -0.5f)
                {
                    continue;
                }

                int u = (axis + 1) % 3;
                int v = (axis + 2) % 3;
                for (int i = 0; i < Steps; i++)
                {
                    for (int j = 0; j < Steps; j++)
                    {
                        var local = normal * half[axis];
                        local[u] = (-0.8f + (1.6f * i / (Steps - 1))) * half[u];
                        local[v] = (-0.8f + (1.6f * j / (Steps - 1))) * half[v];
                        if (half.X - MathF.Abs(local.X) < inset || (roof && half.Z - MathF.Abs(local.Z) < inset))
                        {
                            continue;
                        }

                        var s = camera.WorldToScreenPoint(centre + Vector3.Transform(local, rotation));
                        var p = new Vector2(s.X, s.Y);
                        if (s.Z > 0 && p.X >= 0 && p.Y >= 0 && p.X < screen.X && p.Y < screen.Y && ui.Raycast(p) == null
                            && physics.Raycast(camera, p, out var hit) && hit.Collider.Node == building)
                        {
                            found.Add(p);
                        }
                    }
                }
            }
        }

        if (found.Count == 0)
        {
            return null;
        }

        var middle = found.Aggregate(Vector2.Zero, (a, p) => a + p) / found.Count;
        return found.MinBy(p => Vector2.DistanceSquared(p, middle));
    }

    /// <summary>Every skill and every city unlocked, so no tap is taken by the new-skill offer.</summary>
    private static string Unlocked()
    {
        var keys = SkillCatalog.Skills.Select(s => s.Identifier).Concat(["city02", "city03", "city04", "city05"]);
        return "{" + string.Join(", ", keys.Select(k => $"\"{k}\": true")) + "}";
    }
}
