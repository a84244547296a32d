namespace Wrecktown.Engine.Mathematics;

/// <summary>A colour with byte components.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public Color ToColor() => Color.FromBytes(R, G, B, A);
}
