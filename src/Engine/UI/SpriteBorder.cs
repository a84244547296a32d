namespace Wrecktown.Engine.UI;

/// <summary>The fixed edges of a nine-slice picture, in the picture's pixels.</summary>
public readonly record struct SpriteBorder(float Left, float Top, float Right, float Bottom)
{
    public static readonly SpriteBorder None;

    /// <summary>The same border on all four sides.</summary>
    public static SpriteBorder All(float size) => new(size, size, size, size);

    public bool IsEmpty => Left <= 0 && Top <= 0 && Right <= 0 && Bottom <= 0;
}
