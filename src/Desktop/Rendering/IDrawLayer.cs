using Wrecktown.Engine.Loop;

namespace Wrecktown.Desktop.Rendering;

/// <summary>Something drawn in screen space by the raylib renderer, behind or after the 3D world.</summary>
internal interface IDrawLayer
{
    /// <summary>
    /// Layers with a negative order are backgrounds: drawn behind the world, after its opaque part, at the far plane
    /// (only where no world was drawn), before its translucent part. The rest draw after the world. Ascending.
    /// </summary>
    int Order { get; }

    /// <summary>A background that paints every pixel of the window opaquely this frame; the sky is then left out.</summary>
    bool CoversWindow(GameEngine engine) => false;

    /// <summary>
    /// A layer after the world that all but hides it this frame: an opaque picture over the whole window at
    /// <paramref name="opacity"/> or more (a loading screen, also while it fades in).
    /// </summary>
    bool HidesWorld(GameEngine engine, float opacity) => false;

    /// <summary>
    /// A background's look this frame: equal in two frames that draw it alike (so a picture kept of the still world
    /// may hold it instead of drawing it each frame); null when the layer cannot say (drawn every frame).
    /// </summary>
    int? StillLook(GameEngine engine) => null;

    /// <summary>Draws the layer; called between BeginDrawing and EndDrawing on the window's thread.</summary>
    void Draw(GameEngine engine, RaylibRenderer renderer);
}
