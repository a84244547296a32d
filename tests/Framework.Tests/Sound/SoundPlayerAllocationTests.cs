/*
 * Checks that updating playing sounds allocates no memory: it starts four looping, fading,
 * positional sounds and one music track, then measures 120 player updates.
 */
using System.Numerics;
using Wrecktown.Framework.Sound;

namespace Wrecktown.Framework.Tests.Sound;

public sealed class SoundPlayerAllocationTests : IDisposable
{
    private readonly SoundHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void A_frame_of_a_busy_sound_scene_allocates_nothing()
    {
        var nodes = new List<Engine.Scene.SceneNode>();
        for (int i = 0; i < 4; i++)
        {
            var node = h.NodeAt(new Vector3(i * 100, 0, 300));
            nodes.Add(node);
            h.Player.PlaySound(h.File($"s{i}.ogg", 30), "Sound", 0, new PlaySoundParams { Loop = true, SpatialBlend = 0.8f, FadeInSeconds = 2f }, node);
        }

        h.Player.PlaySound(h.File("m.ogg", 40), "Music", 0, new PlaySoundParams { Loop = true, FadeInSeconds = 3f });
        // Loading and starting may allocate, so both are finished before the measurement begins.
        h.Step(3);
        Assert.Equal(5, h.Player.PlayingSoundCount);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 120; frame++)
        {
            nodes[frame % nodes.Count].LocalPosition += new Vector3(1, 0, 0);
            // Calls the player directly, so allocations elsewhere in an engine frame do not count.
            // The 120 updates cover two seconds, during which the three-second music fade is still
            // running.
            h.Player.Update(SoundHarness.Dt, SoundHarness.Dt);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
