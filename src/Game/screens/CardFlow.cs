using System.Numerics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;

namespace Wrecktown.Game.Screens;

/// <summary>
/// Lays a row of equal cards out to fit the window: one row where it fits, otherwise rows of three (then two, then
/// one), the last row centred; the panel and its frame grow with the rows, and the frame shrinks as a whole only
/// when even that does not fit. Runs when the window's shape changes. Main thread only.
/// </summary>
public sealed class CardFlow : Behaviour
{
    private static readonly int[] s_Columns = [5, 3, 2, 1];
    private Vector2 m_LaidOutFor;

    /// <summary>The frame around the cards (its size is the panel's plus <see cref="Padding"/>).</summary>
    public RectTransform? Frame { get; set; }

    /// <summary>The node holding the cards; the cards are its children, anchored top-left.</summary>
    public RectTransform? Panel { get; set; }

    public Vector2 CardSize { get; set; }

    public float Gap { get; set; }

    /// <summary>Frame size minus panel size.</summary>
    public Vector2 Padding { get; set; }

    /// <summary>Canvas units to keep free around the frame: x each side, y top and bottom together (header, back button).</summary>
    public Vector2 Margin { get; set; }

    /// <summary>Columns of the last layout.</summary>
    public int Columns { get; private set; }

    /// <summary>Lays out for a canvas of <paramref name="canvasSize"/> units.</summary>
    public void LayOut(Vector2 canvasSize)
    {
        if (Frame == null || Panel == null)
        {
            return;
        }

        var panelNode = Panel.Node;
        int count = panelNode.ChildCount;
        int columns = 1;
        foreach (int c in s_Columns)
        {
            if (c <= count && RowWidth(c) + Padding.X + (2 * Margin.X) <= canvasSize.X)
            {
                columns = c;
                break;
            }
        }

        if (count > 0 && columns > count)
        {
            columns = count;
        }

        int rows = count == 0 ? 1 : (count + columns - 1) / columns;
        var panelSize = new Vector2(RowWidth(columns), (rows * CardSize.Y) + ((rows - 1) * Gap));
        for (int i = 0; i < count; i++)
        {
            int row = i / columns;
            int inRow = Math.Min(columns, count - (row * columns));
            float rowStart = (panelSize.X - RowWidth(inRow)) / 2;
            var card = panelNode.GetChild(i).GetBehaviour<RectTransform>();
            if (card != null)
            {
                card.AnchoredPosition = new Vector2(rowStart + ((i % columns) * (CardSize.X + Gap)), row * (CardSize.Y + Gap));
            }
        }

        Panel.SizeDelta = panelSize;
        var frameSize = panelSize + Padding;
        Frame.SizeDelta = frameSize;
        float scale = MathF.Min(1f, MathF.Min((canvasSize.X - (2 * Margin.X)) / frameSize.X, (canvasSize.Y - Margin.Y) / frameSize.Y));
        scale = MathF.Max(scale, 0.1f);
        Frame.Node.LocalScale = new Vector3(scale, scale, 1f);
        Columns = columns;
        m_LaidOutFor = canvasSize;
    }

    protected override void OnEnable() => LayOutForWindow();

    protected override void Update() => LayOutForWindow();

    private void LayOutForWindow()
    {
        var size = CanvasScaler.CanvasSize(Engine.Input.ScreenSize);
        if (size != m_LaidOutFor)
        {
            LayOut(size);
        }
    }

    private float RowWidth(int columns) => (columns * CardSize.X) + ((columns - 1) * Gap);
}
