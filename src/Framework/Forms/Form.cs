using Wrecktown.Engine.Scene;

namespace Wrecktown.Framework.Forms;

/// <summary>
/// The form manager's handle of one form instance: its node, logic and asset, and while open its serial id,
/// group and place in the group. One handle lives as long as its instance, across openings.
/// </summary>
public sealed class Form
{
    internal Form(FormManager manager, string assetPath, SceneNode node, FormLogic logic)
    {
        Manager = manager;
        AssetPath = assetPath;
        Node = node;
        Logic = logic;
        logic.Form = this;
    }

    /// <summary>The manager that created the instance.</summary>
    public FormManager Manager { get; }

    /// <summary>The serial id of the current (or last) opening.</summary>
    public int SerialId { get; internal set; }

    public string AssetPath { get; }

    /// <summary>The instance's root node (under its group's node).</summary>
    public SceneNode Node { get; }

    public FormLogic Logic { get; }

    /// <summary>The group it is open in; null while closed.</summary>
    public FormGroup? Group { get; internal set; }

    /// <summary>1 for the bottom form of its group, the group's form count for the top one.</summary>
    public int DepthInGroup { get; internal set; }

    /// <summary>Whether forms below this one are paused while it is open.</summary>
    public bool PauseCoveredForm { get; internal set; }

    public bool IsOpen => Group != null;

    internal bool Paused { get; set; }

    internal bool Covered { get; set; }

    internal int LastGroupDepth { get; set; } = int.MinValue;

    internal int LastDepth { get; set; } = int.MinValue;

    public override string ToString() => $"{Node.Name} #{SerialId}";
}
