using Wrecktown.Engine.Loop;

namespace Wrecktown.Desktop.Rendering;

/// <summary>Something drawn in screen space by the raylib renderer, before or after the 3D world.</summary>
internal interface IDrawLayer
{
    /// <summary>Layers with a negative order draw before the world (backgrounds), the rest after it, ascending.</summary>
    int Order { get; }

    /// <summary>Draws the layer; called between BeginDrawing and EndDrawing on the window's thread.</summary>
    void Draw(GameEngine engine, RaylibRenderer renderer);
}
