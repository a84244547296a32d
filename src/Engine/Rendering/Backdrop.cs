using System.Numerics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;

namespace Wrecktown.Engine.Rendering;

/// <summary>
/// The picture behind the 3D world. Each picture brings its own light and fog (<see cref="Looks"/>), so the far edge
/// of the land melts into it, and the picture is placed so its own horizon sits on the world's. When the node carries
/// a UI <see cref="Image"/> (on a canvas drawn behind the world) the image's sprite is the picture and this behaviour
/// lays the image out every frame; otherwise the renderer paints <see cref="Picture"/> itself. The last enabled
/// backdrop is the one used. Main thread only.
/// </summary>
public sealed class Backdrop : Behaviour
{
    private readonly Dictionary<string, Sprite> m_Sprites = new(StringComparer.Ordinal);
    private string? m_Picture;

    /// <summary>Asset path of the PNG shown (for example "Assets/GameMain/Textures/BG_City.png"), or null for the sky alone.</summary>
    public string? Picture
    {
        get => m_Picture;
        set
        {
            var image = NodeOrNull?.GetBehaviour<Image>();
            if (image != null)
            {
                image.Sprite = value == null ? null : SpriteFor(value);
            }

            m_Picture = value;
            ApplyLook();
        }
    }

    /// <summary>The light and fog that go with each picture, by asset path.</summary>
    public Dictionary<string, EnvironmentLook> Looks { get; set; } = new(StringComparer.Ordinal);

    /// <summary>A point on the far edge of the ground: the picture is placed so its horizon sits where this point shows.</summary>
    public Vector3 HorizonPoint { get; set; } = new(0, 0, 720);

    /// <summary>Height on the current picture (0 top, 1 bottom) that belongs on the horizon.</summary>
    public float Horizon => m_Picture != null && Looks.TryGetValue(m_Picture, out var look) ? look.BackdropHorizon : 0.5f;

    /// <summary>True when a UI image draws the picture; the renderer then leaves it alone.</summary>
    public bool DrawnByImage => NodeOrNull?.GetBehaviour<Image>() != null;

    /// <summary>Width over height of pictures whose sprite does not say.</summary>
    public float DefaultAspect { get; set; } = 16f / 9f;

    /// <summary>Where the picture's top edge goes, for a horizon at row <paramref name="horizonRow"/> (NaN: centred).</summary>
    public static float PlaceTop(float horizon, float horizonRow, float drawnHeight, float screenHeight) =>
        float.IsFinite(horizonRow) ? Math.Clamp(horizonRow - (horizon * drawnHeight), screenHeight - drawnHeight, 0) : (screenHeight - drawnHeight) / 2;

    internal override void OnCloned()
    {
        Looks = new Dictionary<string, EnvironmentLook>(Looks, StringComparer.Ordinal);
    }

    protected internal override void OnEnable()
    {
        Engine.Render.Backdrop = this;
        SyncFromImage();
        ApplyLook();
    }

    protected internal override void OnDisable()
    {
        if (ReferenceEquals(Engine.Render.Backdrop, this))
        {
            Engine.Render.Backdrop = null;
        }
    }

    protected internal override void Update()
    {
        var image = Node.GetBehaviour<Image>();
        if (image == null)
        {
            return;
        }

        // Whoever swaps the image's sprite swaps the light with it.
        if (SyncFromImage())
        {
            ApplyLook();
        }

        LayOut(image);
    }

    /// <summary>Covers the canvas with the picture, its horizon on the world's; greys it while overcast.</summary>
    private void LayOut(Image image)
    {
        var rect = RectTransform.GetOrAdd(Node);
        var screen = Engine.Input.ScreenSize;
        float scale = CanvasScaler.ScaleFactor(screen);
        var canvas = CanvasScaler.CanvasSize(screen);
        float aspect = image.Sprite is { Width: > 0, Height: > 0 } s ? s.Aspect : DefaultAspect;
        float w = MathF.Max(canvas.X, canvas.Y * aspect);
        float h = w / aspect;
        float row = float.NaN;
        var camera = Engine.Render.MainCamera;
        if (camera != null)
        {
            var p = camera.WorldToScreenPoint(HorizonPoint);
            if (p.Z > 0)
            {
                row = p.Y / scale;
            }
        }

        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2((canvas.X - w) / 2, PlaceTop(Horizon, row, h, canvas.Y));
        rect.SizeDelta = new Vector2(w, h);
        image.PreserveAspect = false;
        float light = 1f - (0.4f * Engine.Render.Environment.Overcast);
        image.Color = new Mathematics.Color(light, light, MathF.Min(1f, light * 1.03f), image.Color.A);
    }

    private bool SyncFromImage()
    {
        var path = NodeOrNull?.GetBehaviour<Image>()?.Sprite?.AssetPath;
        if (NodeOrNull?.GetBehaviour<Image>() == null || path == m_Picture)
        {
            return false;
        }

        m_Picture = path;
        return true;
    }

    private Sprite SpriteFor(string path)
    {
        if (!m_Sprites.TryGetValue(path, out var sprite))
        {
            sprite = new Sprite(path, 1920, 1080);
            m_Sprites[path] = sprite;
        }

        return sprite;
    }

    private void ApplyLook()
    {
        if (m_Picture != null && IsActiveAndEnabled && Looks.TryGetValue(m_Picture, out var look))
        {
            look.ApplyTo(Engine.Render.Environment);
        }
    }
}
