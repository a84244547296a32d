using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Destruction;

/// <summary>Marks a node as breakable when <see cref="DestructionService.UseTags"/> is off.</summary>
public sealed class Explodable : Behaviour
{
}
