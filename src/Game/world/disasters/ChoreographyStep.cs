using System.Numerics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.World.Disasters;

/// <summary>One step of a <see cref="Choreography"/>: at <see cref="At"/> seconds, do the action to the target.</summary>
public readonly record struct ChoreographyStep(float At, ChoreographyAction Action, SceneNode? Target, Vector3 Value = default, float Seconds = 0f);
