namespace Wrecktown.Engine.Tweening;

/// <summary>What a tween drives; a new tween on the same target and property takes over.</summary>
internal enum TweenProperty
{
    Position,
    PositionX,
    PositionY,
    PositionZ,
    Scale,
    Shake,
    Alpha,
    Value,
}
