namespace Wrecktown.Game.World.Disasters;

/// <summary>What a step of a <see cref="Choreography"/> does to its target.</summary>
public enum ChoreographyAction
{
    Show,
    Hide,
    Scale,
    Move,
    Burst,
    Stop,
    Play,
    End,
}
