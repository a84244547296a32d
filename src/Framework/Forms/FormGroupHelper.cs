using Wrecktown.Engine.Scene;

namespace Wrecktown.Framework.Forms;

/// <summary>The behaviour on a form group's node; told the group's depth whenever it is set.</summary>
public abstract class FormGroupHelper : Behaviour
{
    /// <summary>Called by the form manager on the main thread when the group is added and when its depth changes.</summary>
    protected internal virtual void SetDepth(int depth)
    {
    }
}
