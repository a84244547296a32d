using System.Numerics;

namespace Wrecktown.Engine.Input;

/// <summary>
/// Input of the current frame. The raw pointer stays visible to game code whether or not the UI used the press.
/// </summary>
public sealed class InputState
{
    private readonly List<Key> m_KeysPressed = new();

    /// <summary>The primary pointer (mouse or first touch).</summary>
    public PointerState Pointer;

    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>True when the UI took this frame's press (an element was under the pointer).</summary>
    public bool PointerOverUI { get; set; }

    public IReadOnlyList<Key> KeysPressed => m_KeysPressed;

    public bool GetPointerDown => Pointer.Pressed;

    public bool GetPointer => Pointer.Held;

    public bool GetPointerUp => Pointer.Released;

    public Vector2 PointerPosition => Pointer.Position;

    public bool WasKeyPressed(Key key) => m_KeysPressed.Contains(key);

    /// <summary>Records a key that went down this frame.</summary>
    public void AddKeyPressed(Key key)
    {
        if (!m_KeysPressed.Contains(key))
        {
            m_KeysPressed.Add(key);
        }
    }

    internal void BeginFrame() => m_KeysPressed.Clear();
}
