/*
 * Wrecks the same city twice in one process and compares two text dumps of the nodes. Each call of
 * Run owns a new fixture, pins down threading and the tween seed first, then steps fixed frame
 * counts.
 */
using System.Globalization;
using System.Text;
using Wrecktown.Engine.Destruction;
using Wrecktown.Game.World;

namespace Wrecktown.Game.Tests.World;

public class DeterminismTests
{
    /// <summary>Shows a city, breaks a row of buildings, lets fragments fly and cars drive, and writes down every node.</summary>
    private static string Run()
    {
        using var w = new WorldFixture();
        // Thread timing could reorder physics work between runs, so it stays on one thread, set
        // before the city is shown.
        w.Host.Engine.Physics.MultiThreaded = false;
        w.Host.Engine.Tweens.Seed(7);
        var game = w.ShowCity(1);
        w.Host.Step(10);
        var service = DestructionService.Instance!;
        foreach (var h in FindTool.FindAllChild(w.City(1), "House01_").Take(6))
        {
            service.Explode(h);
        }

        w.Graph.Find("Main Camera")!.Parent!.CreateChild("Probe");
        w.Host.Step(240);
        var sb = new StringBuilder();
        foreach (var n in FindTool.FindAllChild(w.Scene.Roots[0], "").Concat(FindTool.FindAllChild(service.FragmentContainer, "")))
        {
            // The R format tells neighbouring floats apart, so even a last-bit drift in a position
            // fails the comparison.
            sb.Append(n.Name).Append(n.ActiveSelf ? '+' : '-')
              .Append(n.Position.X.ToString("R", CultureInfo.InvariantCulture)).Append(',')
              .Append(n.Position.Y.ToString("R", CultureInfo.InvariantCulture)).Append(',')
              .Append(n.Position.Z.ToString("R", CultureInfo.InvariantCulture)).Append(',')
              .Append(n.Rotation.W.ToString("R", CultureInfo.InvariantCulture)).Append(';');
        }

        game.Shutdown();
        return sb.ToString();
    }

    [Fact]
    public void The_same_run_twice_gives_the_same_scene()
    {
        var first = Run();
        // Without an active fragment in the dump, two equal strings would prove nothing about
        // destruction.
        Assert.Contains("Fragment+", first);
        Assert.Equal(first, Run());
    }
}
