/*
 * Steps a car behaviour in a bare engine at 1/60 s and checks its timetable: how far it drives and
 * when it jumps back to its start. The generic Drive helper places the car, adds the behaviour,
 * samples the position after each frame and returns the jump times, the car and the range of x. It
 * also asserts on each frame that height and depth stay put, so every test covers that.
 */
using System.Numerics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.World;

namespace Wrecktown.Game.Tests.World;

public class CarTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Runs a car for <paramref name="seconds"/> and returns the game times at which it jumped back to its start.</summary>
    private static (List<double> Returns, SceneNode Car, double LowestX, double HighestX) Drive<T>(float startX, float seconds)
        where T : Behaviour, new()
    {
        var engine = new GameEngine();
        var car = engine.Scenes.CreateScene("Street").CreateNode("Car");
        car.LocalPosition = new Vector3(startX, 3, 300);
        car.AddBehaviour<T>();
        var returns = new List<double>();
        float last = startX;
        double low = double.MaxValue, high = double.MinValue;
        int frames = (int)Math.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            engine.Step(Dt);
            float x = car.Position.X;
            low = Math.Min(low, x);
            high = Math.Max(high, x);
            // Exact comparison works because a jump restores the very start value; the check on
            // the previous x keeps a car resting at its start from being counted again.
            if (x == startX && last != startX)
            {
                // The current frame is not counted: a frame count of 241 gives 240 / 60 = 4.0.
                returns.Add(Math.Round((engine.Clock.FrameCount - 1) * (double)Dt, 2));
            }

            Assert.Equal(3, car.Position.Y);
            Assert.Equal(300, car.Position.Z);
            last = x;
        }

        return (returns, car, low, high);
    }

    [Fact]
    public void A_left_bound_car_alternates_a_200_second_pass_with_a_4_second_one()
    {
        var (returns, _, low, _) = Drive<ToLeftCar>(400, 410);
        Assert.Equal([200.0, 204.0, 404.0, 408.0], returns);
        // At an even pace the slow pass covers 1000 units in 12000 frames, about 0.083 a frame, so
        // some frame falls within 0.1 of the end.
        Assert.True(low < -599.9 && low >= -600, $"lowest x {low}");
    }

    [Fact]
    public void A_right_bound_car_crosses_every_4_seconds()
    {
        var (returns, _, _, high) = Drive<ToRightCar>(-500, 17);
        Assert.Equal([4.0, 8.0, 12.0, 16.0], returns);
        Assert.True(high > 599.9 && high <= 600, $"highest x {high}");
    }

    [Fact]
    public void A_car_placed_beyond_its_target_drives_backward_on_the_same_timetable()
    {
        var (returns, _, low, high) = Drive<ToLeftCar>(-700, 205);
        // The times match those of the longer route, so a pass is set by its duration and not by a
        // speed.
        Assert.Equal([200.0, 204.0], returns);
        Assert.Equal(-700, low, 3);
        Assert.True(high > -600.1 && high <= -600, $"highest x {high}");
    }

    [Fact]
    public void The_pass_starts_from_where_the_car_stood_when_it_started()
    {
        var (_, car, _, _) = Drive<ToRightCar>(-500, 1);
        Assert.Equal(new Vector3(-500, 3, 300), car.GetBehaviour<ToRightCar>()!.FirstPoint);
    }
}
