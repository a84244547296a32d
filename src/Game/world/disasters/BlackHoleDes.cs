using Wrecktown.Engine.Destruction;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.World.Disasters;

/// <summary>
/// The black hole's core: whatever destructible body reaches it is switched off (not destroyed; a city reset
/// brings buildings back). Other bodies pass. Main thread only.
/// </summary>
public sealed class BlackHoleDes : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.Node;
        if (body.Tag == DestructionService.DestructibleTag)
        {
            body.SetActive(false);
        }
    }
}
