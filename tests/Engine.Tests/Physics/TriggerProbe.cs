using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Tests.Physics;

/// <summary>Counts the trigger contacts its node receives, by the other node's name.</summary>
public sealed class TriggerProbe : Behaviour
{
    public List<string> Entered { get; } = new();

    protected internal override void OnTriggerEnter(Collider other) => Entered.Add(other.Node.Name);
}
