using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.Core;

/// <summary>Filled in by its own change.</summary>
public sealed class BuiltinDataComponent : Behaviour
{
}
