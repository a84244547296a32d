namespace Wrecktown.Engine.Tweening;

/// <summary>
/// Something with an opacity a tween can fade: UI images, text labels and canvas groups implement it.
/// A target that is also a <see cref="Scene.Behaviour"/> is dropped from its tweens once destroyed.
/// </summary>
public interface IAlphaTarget
{
    /// <summary>Opacity from 0 (invisible) to 1 (opaque). Main thread only.</summary>
    float Alpha { get; set; }
}
