using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.UI;

/// <summary>
/// Group settings for a node and everything below it: alphas of nested groups multiply, and a group that is not
/// interactable or does not block raycasts switches that off for its whole subtree.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float m_Alpha = 1f;

    /// <summary>Opacity of the subtree, clamped to 0..1.</summary>
    public float Alpha
    {
        get => m_Alpha;
        set => m_Alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, pointer handlers below receive no events (the elements still block the pointer).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, elements below are transparent to the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The node's group, adding one if it has none.</summary>
    public static CanvasGroup GetOrAdd(SceneNode node) => node.GetBehaviour<CanvasGroup>() ?? node.AddBehaviour<CanvasGroup>();
}
