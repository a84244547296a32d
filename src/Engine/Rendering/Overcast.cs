using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Rendering;

/// <summary>While its node is active the sky is overcast by <see cref="Amount"/>: the rain effect carries one.</summary>
public sealed class Overcast : Behaviour
{
    /// <summary>0 clear to 1 fully overcast.</summary>
    public float Amount { get; set; } = 0.6f;

    protected internal override void OnEnable() => Engine.Render.Environment.Overcast = Math.Clamp(Amount, 0f, 1f);

    protected internal override void OnDisable() => Engine.Render.Environment.Overcast = 0;
}
