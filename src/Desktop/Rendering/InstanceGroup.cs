using System.Numerics;
using Wrecktown.Engine.Rendering;
using EngineColor = Wrecktown.Engine.Mathematics.Color;

namespace Wrecktown.Desktop.Rendering;

/// <summary>The instances of one shape in one colour drawn in one instanced call; its arrays are kept between frames.</summary>
internal sealed class InstanceGroup(PrimitiveShape shape, EngineColor color, EngineColor emission, bool castsShadows, bool shadowOnly = false, bool moving = false)
{
    /// <summary>Casters that may move: drawn into the shadow map every frame, over its still layer.</summary>
    public bool Moving { get; } = moving;

    /// <summary>Casters out of the camera's sight: drawn into the shadow map only.</summary>
    public bool ShadowOnly { get; } = shadowOnly;

    public PrimitiveShape Shape { get; } = shape;

    /// <summary>Its shape's faces are flat (each corner carries its face's normal): it can be lit once per face.</summary>
    public bool FlatFaced { get; } = shape is PrimitiveShape.Box or PrimitiveShape.Plane or PrimitiveShape.Wedge or PrimitiveShape.Pyramid or PrimitiveShape.Panel;

    public bool CastsShadows { get; } = castsShadows;

    public EngineColor Color { get; } = color;

    public EngineColor Emission { get; } = emission;

    public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[16];

    public int Count { get; set; }

    /// <summary>Where its matrices start in this frame's shared instance buffer.</summary>
    public int First { get; set; }

    /// <summary>Squared distance of the nearest instance to the camera this frame.</summary>
    public float Nearest { get; set; } = float.MaxValue;

    public void Add(in Matrix4x4 m)
    {
        if (Count == Transforms.Length)
        {
            var bigger = new Matrix4x4[Transforms.Length * 2];
            Array.Copy(Transforms, bigger, Count);
            Transforms = bigger;
        }

        Transforms[Count++] = m;
    }
}
