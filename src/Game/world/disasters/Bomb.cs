using Wrecktown.Engine.Scene;
using Wrecktown.Game.Core;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.World.Disasters;

/// <summary>
/// A falling warhead: 0.8 s after it starts the warhead gives way to its blast (sounds 5 and 2), which lasts
/// eight seconds. Main thread only.
/// </summary>
public sealed class Bomb : Behaviour
{
    /// <summary>The blast, inactive until the fuse ends.</summary>
    public SceneNode? Fire;

    /// <summary>The warhead model, shown until the fuse ends.</summary>
    public SceneNode? Missle;

    protected override void Start() => Invoke(nameof(Baozha), 0.8f);

    public void Baozha()
    {
        Fire?.SetActive(true);
        var sound = GameEntry.Sound;
        if (sound != null)
        {
            sound.PlaySound(5);
            sound.PlaySound(2);
        }

        Missle?.SetActive(false);
        Invoke(nameof(Des), 8f);
    }

    public void Des() => Destroy(Node);
}
