using System.Numerics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Tweening;

/// <summary>Short forms of <see cref="TweenService"/> on nodes and fade targets. Main thread only.</summary>
public static class TweenExtensions
{
    /// <summary>World move to <paramref name="target"/> over <paramref name="seconds"/>.</summary>
    public static TweenHandle TweenMove(this SceneNode node, Vector3 target, float seconds) => Service(node)?.Move(node, target, seconds) ?? default;

    /// <summary>Local move (in the parent's space) to <paramref name="target"/>.</summary>
    public static TweenHandle TweenLocalMove(this SceneNode node, Vector3 target, float seconds) => Service(node)?.Move(node, target, seconds, local: true) ?? default;

    public static TweenHandle TweenMoveX(this SceneNode node, float x, float seconds) => Service(node)?.MoveAxis(node, 0, x, seconds) ?? default;

    public static TweenHandle TweenMoveY(this SceneNode node, float y, float seconds) => Service(node)?.MoveAxis(node, 1, y, seconds) ?? default;

    public static TweenHandle TweenMoveZ(this SceneNode node, float z, float seconds) => Service(node)?.MoveAxis(node, 2, z, seconds) ?? default;

    public static TweenHandle TweenLocalMoveX(this SceneNode node, float x, float seconds) => Service(node)?.MoveAxis(node, 0, x, seconds, local: true) ?? default;

    public static TweenHandle TweenLocalMoveY(this SceneNode node, float y, float seconds) => Service(node)?.MoveAxis(node, 1, y, seconds, local: true) ?? default;

    public static TweenHandle TweenLocalMoveZ(this SceneNode node, float z, float seconds) => Service(node)?.MoveAxis(node, 2, z, seconds, local: true) ?? default;

    /// <summary>Local scale to <paramref name="target"/>.</summary>
    public static TweenHandle TweenScale(this SceneNode node, Vector3 target, float seconds) => Service(node)?.Scale(node, target, seconds) ?? default;

    /// <summary>Position shake of the local position; see <see cref="TweenService.Shake"/>.</summary>
    public static TweenHandle TweenShakePosition(this SceneNode node, float seconds, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Service(node)?.Shake(node, seconds, strength, vibrato, randomness, fadeOut) ?? default;

    /// <summary>Fade of an image, text label or canvas group living in a scene.</summary>
    public static TweenHandle TweenFade(this IAlphaTarget target, float alpha, float seconds)
    {
        var engine = (target as Behaviour)?.NodeOrNull?.Engine;
        return engine == null ? default : TweenService.Of(engine).Fade(target, alpha, seconds);
    }

    /// <summary>Kills every tween on the node.</summary>
    public static void KillTweens(this SceneNode node) => Service(node)?.KillAll(node);

    private static TweenService? Service(SceneNode node)
    {
        var engine = node.Engine;
        return engine == null ? null : TweenService.Of(engine);
    }
}
