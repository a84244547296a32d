namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// Where one frame's drawing went on the window thread, in milliseconds: gathering the meshes, sending instances and
/// changed debris to the GPU, the shadow pass (zero on frames that keep the map), the lit world and what follows it
/// (screen layers and presenting the frame, where the window thread waits for the rasteriser).
/// </summary>
internal readonly record struct RenderParts(double Gather, double Send, double Shadow, double World, double Present)
{
    public static RenderParts operator +(RenderParts a, RenderParts b) =>
        new(a.Gather + b.Gather, a.Send + b.Send, a.Shadow + b.Shadow, a.World + b.World, a.Present + b.Present);

    public RenderParts Over(double n) => new(Gather / n, Send / n, Shadow / n, World / n, Present / n);
}
