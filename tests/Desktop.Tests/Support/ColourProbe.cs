namespace Wrecktown.Desktop.Tests.Support;

/// <summary>
/// What a player sees at one place of a frame: the colour of a small patch around (X, Y) in the 1280×720 reference,
/// each channel within <see cref="Tolerance"/>.
/// </summary>
public readonly record struct ColourProbe(string What, int X, int Y, byte R, byte G, byte B, int Tolerance = ColourProbe.DefaultTolerance)
{
    /// <summary>Room for multisampled edges, a software or a GPU rasteriser and dithering; not for another colour.</summary>
    public const int DefaultTolerance = 30;
}
