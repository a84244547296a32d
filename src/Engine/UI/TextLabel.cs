using System.Numerics;
using Wrecktown.Engine.Mathematics;

namespace Wrecktown.Engine.UI;

/// <summary>
/// Text in the node's rectangle: size in canvas units, colour (the graphic's), alignment, wrapping at word
/// boundaries, an optional outline and drop shadow. Lines break at '\n'. Not a raycast target unless asked.
/// </summary>
public sealed class TextLabel : Graphic
{
    public TextLabel()
    {
        RaycastTarget = false;
    }

    public string Text { get; set; } = string.Empty;

    /// <summary>Line height of the font in canvas units.</summary>
    public float FontSize { get; set; } = 28f;

    public FontWeight Weight { get; set; } = FontWeight.Bold;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Break lines that do not fit the width; otherwise they run over.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.1f;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Shadow offset in canvas units (x right, y down); zero draws none.</summary>
    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.4f);
}
