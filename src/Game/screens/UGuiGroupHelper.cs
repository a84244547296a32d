using Wrecktown.Engine.UI;
using Wrecktown.Framework.Forms;

namespace Wrecktown.Game.Screens;

/// <summary>
/// The behaviour on each form group's node: gives the group's canvas its sorting base, 10000 × the group's depth,
/// and stretches the group over the window.
/// </summary>
public sealed class UGuiGroupHelper : FormGroupHelper
{
    /// <summary>Sorting-order step between two neighbouring form groups.</summary>
    public const int DepthFactor = 10000;

    private int m_Depth;
    private Canvas? m_CachedCanvas;

    /// <summary>The group's depth as last set by the form manager.</summary>
    public int Depth => m_Depth;

    protected override void Awake()
    {
        m_CachedCanvas = Canvas.GetOrAdd(Node);
        GraphicRaycaster.GetOrAdd(Node);
    }

    protected override void Start()
    {
        var canvas = m_CachedCanvas ??= Canvas.GetOrAdd(Node);
        canvas.OverrideSorting = true;
        canvas.SortingOrder = DepthFactor * m_Depth;
        var rect = RectTransform.GetOrAdd(Node);
        rect.SetStretch();
    }

    protected override void SetDepth(int depth)
    {
        m_Depth = depth;
        if (m_CachedCanvas != null)
        {
            m_CachedCanvas.OverrideSorting = true;
            m_CachedCanvas.SortingOrder = DepthFactor * depth;
        }
    }
}
