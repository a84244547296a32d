using System.Numerics;
using System.Runtime.InteropServices;
using Wrecktown.Engine.Input;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.UI;

/// <summary>
/// The UI of one engine: the enabled canvases, the layout of their elements into window pixels in drawing order,
/// and pointer dispatch in the pointer step of the frame (after input sampling, before physics and updates). The
/// topmost raycast target under the pointer (highest canvas sorting order, then latest drawn) gets the events;
/// elements under it get none. Sets <see cref="InputState.PointerOverUI"/>. Also tells scripts where UI nodes are.
/// Installed on demand by the first canvas that is enabled. Main thread only.
/// </summary>
public sealed partial class UiSystem : IFrameSystem, INodeScreenLocator
{
    private readonly GameEngine m_Engine;
    private readonly List<Canvas> m_Canvases = new();
    private readonly List<UiDrawItem> m_Items = new();
    private readonly List<Batch> m_Batches = new();
    private long m_NextCanvasSeq;

    private UiSystem(GameEngine engine)
    {
        m_Engine = engine;
    }

    public FramePhase Phase => FramePhase.Pointer;

    /// <summary>Enabled canvases, root and nested.</summary>
    public int CanvasCount => m_Canvases.Count;

    /// <summary>Window pixels per canvas unit of the last built frame.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The items of the last built frame in drawing order.</summary>
    public ReadOnlySpan<UiDrawItem> Items => CollectionsMarshal.AsSpan(m_Items);

    /// <summary>The engine's UI, added to it (as frame system and screen locator) on first use.</summary>
    public static UiSystem Install(GameEngine engine)
    {
        var existing = engine.GetSystem<UiSystem>();
        if (existing != null)
        {
            return existing;
        }

        var ui = new UiSystem(engine);
        engine.AddSystem(ui);
        engine.ScreenLocators.Add(ui);
        return ui;
    }

    /// <summary>False when a canvas group on the node or above it switches interaction off.</summary>
    public static bool IsInteractable(SceneNode node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var g = n.GetBehaviour<CanvasGroup>();
            if (g != null && g.Enabled && !g.Interactable)
            {
                return false;
            }
        }

        return true;
    }

    public void Tick(GameEngine engine)
    {
        Build(engine.Input.ScreenSize);
        DispatchPointer(engine.Input);
    }

    internal void Register(Canvas canvas)
    {
        if (!m_Canvases.Contains(canvas))
        {
            canvas.RegistrationSeq = m_NextCanvasSeq++;
            m_Canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => m_Canvases.Remove(canvas);

    private struct Batch
    {
        public int SortingOrder;
        public bool BehindWorld;
    }

    /// <summary>Maps a rectangle of one level's layout space to window pixels: p * Scale + Offset.</summary>
    private struct Frame
    {
        public Rect Local;
        public Vector2 Scale;
        public Vector2 Offset;
        public float Alpha;
        public bool Blocks;
        public bool Raycastable;
        public int Batch;

        public readonly Rect ToScreen(Rect r)
        {
            float x0 = (r.X * Scale.X) + Offset.X;
            float y0 = (r.Y * Scale.Y) + Offset.Y;
            float x1 = (r.XMax * Scale.X) + Offset.X;
            float y1 = (r.YMax * Scale.Y) + Offset.Y;
            return new Rect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        }
    }
}
