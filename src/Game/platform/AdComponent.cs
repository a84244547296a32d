using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.Platform;

/// <summary>Filled in by its own change.</summary>
public sealed class AdComponent : Behaviour
{
}
