using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Rendering;

/// <summary>
/// The picture drawn behind the 3D world, filling the window. Each picture may bring its own light and fog
/// (<see cref="Looks"/>), so the city's far edge melts into it; changing <see cref="Picture"/> changes both at once.
/// The last enabled backdrop is the one drawn. Main thread only.
/// </summary>
public sealed class Backdrop : Behaviour
{
    private string? m_Picture;

    /// <summary>Asset path of the PNG shown (for example "Assets/GameMain/Textures/BG_City.png"), or null for the sky alone.</summary>
    public string? Picture
    {
        get => m_Picture;
        set
        {
            m_Picture = value;
            ApplyLook();
        }
    }

    /// <summary>A point on the far edge of the ground: the picture is placed so its horizon sits where this point shows.</summary>
    public System.Numerics.Vector3 HorizonPoint { get; set; } = new(0, 0, 720);

    /// <summary>Height on the current picture (0 top, 1 bottom) that belongs on the horizon.</summary>
    public float Horizon => m_Picture != null && Looks.TryGetValue(m_Picture, out var look) ? look.BackdropHorizon : 0.5f;

    /// <summary>The light and fog that go with each picture, by asset path.</summary>
    public Dictionary<string, EnvironmentLook> Looks { get; set; } = new(StringComparer.Ordinal);

    internal override void OnCloned() => Looks = new Dictionary<string, EnvironmentLook>(Looks, StringComparer.Ordinal);

    protected internal override void OnEnable()
    {
        Engine.Render.Backdrop = this;
        ApplyLook();
    }

    protected internal override void OnDisable()
    {
        if (ReferenceEquals(Engine.Render.Backdrop, this))
        {
            Engine.Render.Backdrop = null;
        }
    }

    private void ApplyLook()
    {
        if (m_Picture != null && IsActiveAndEnabled && Looks.TryGetValue(m_Picture, out var look))
        {
            look.ApplyTo(Engine.Render.Environment);
        }
    }
}
