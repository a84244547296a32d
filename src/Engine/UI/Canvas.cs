using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.UI;

/// <summary>
/// A surface of UI elements. A canvas with no canvas above it is a root: it fills the window and draws its
/// subtree at its <see cref="SortingOrder"/>. A nested canvas draws as part of its parent's unless
/// <see cref="OverrideSorting"/> is on, when its subtree draws at its own sorting order. Higher orders draw later
/// (on top); equal orders draw in the order the canvases were enabled. Canvases draw after the 3D world, except a
/// root with <see cref="RenderBehindWorld"/>, which draws before it and takes no pointer input.
/// </summary>
public sealed class Canvas : Behaviour
{
    internal long RegistrationSeq { get; set; } = -1;

    public int SortingOrder { get; set; }

    public bool OverrideSorting { get; set; }

    /// <summary>A root canvas drawn behind the 3D world (backdrops).</summary>
    public bool RenderBehindWorld { get; set; }

    /// <summary>True when no enabled canvas sits on an ancestor node.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var n = NodeOrNull?.Parent; n != null; n = n.Parent)
            {
                var c = n.GetBehaviour<Canvas>();
                if (c != null && c.Enabled)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The canvas's node with a canvas, adding one if it has none.</summary>
    public static Canvas GetOrAdd(SceneNode node) => node.GetBehaviour<Canvas>() ?? node.AddBehaviour<Canvas>();

    protected internal override void OnEnable() => UiSystem.Install(Engine).Register(this);

    protected internal override void OnDisable() => Engine.GetSystem<UiSystem>()?.Unregister(this);

    internal override void OnCloned() => RegistrationSeq = -1;
}
