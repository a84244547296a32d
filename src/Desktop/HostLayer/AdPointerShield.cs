using Wrecktown.Engine.Input;

namespace Wrecktown.Desktop.HostLayer;

/// <summary>
/// Keeps the game behind an advertisement overlay from seeing the pointer. The overlay's own canvas takes the UI
/// events; this hides the raw pointer from game code too, from a press made while an overlay is up through its
/// release, even when the overlay closes in between.
/// </summary>
internal sealed class AdPointerShield
{
    private bool m_Captured;

    /// <summary>Called after the UI has dispatched this frame's pointer.</summary>
    public void Apply(InputState input, bool overlayUp)
    {
        ref var p = ref input.Pointer;
        if (overlayUp && p.Pressed)
        {
            m_Captured = true;
        }

        bool swallow = overlayUp || m_Captured;
        if (m_Captured && !p.Held)
        {
            m_Captured = false;
        }

        if (swallow)
        {
            p.Pressed = false;
            p.Held = false;
            p.Released = false;
            input.PointerOverUI = true;
        }
    }
}
