using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Rendering;

/// <summary>Draws a primitive mesh with the node's world transform in a flat colour, lit by the scene's sun.</summary>
public sealed class MeshRenderer : Behaviour
{
    internal int RegistryIndex = -1;

    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    public Color Color { get; set; } = Color.White;

    /// <summary>Light it gives off on its own, added to the lit colour (windows at night, neon).</summary>
    public Color Emission { get; set; } = Color.Black;

    public bool CastShadows { get; set; } = true;

    internal override void OnCloned() => RegistryIndex = -1;

    protected internal override void OnEnable() => Engine.Render.Add(this);

    protected internal override void OnDisable() => Engine.Render.Remove(this);
}
