using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Framework.Forms;

/// <summary>
/// The logic of a form, on the root node of its layout. The form manager calls the hooks on the main thread:
/// initialise once per instance, then for each opening open, pause/resume, cover/reveal, refocus, update every
/// frame while not paused, the depth hook when the group's depth or the form's depth in it changes, and close;
/// recycle when the closed instance goes back to the manager for reuse. The default handling keeps the
/// available and visible flags; a hidden form's node is inactive.
/// </summary>
public abstract class FormLogic : Behaviour
{
    private bool m_Available;
    private bool m_Visible;

    /// <summary>The manager's handle of this instance, set before the initialise hook.</summary>
    public Form? Form { get; internal set; }

    /// <summary>The form's name: the name of its node.</summary>
    public string Name => Node.Name;

    /// <summary>Open (between the open and close hooks).</summary>
    public bool Available => m_Available;

    /// <summary>Shown: setting it activates or deactivates the form's node. Only while available.</summary>
    public bool Visible
    {
        get => m_Available && m_Visible;
        set
        {
            if (!m_Available)
            {
                Log.Warning($"Form '{Name}' is not available.");
                return;
            }

            m_Visible = value;
            Node.SetActive(value);
        }
    }

    /// <summary>Once per instance, before its first opening.</summary>
    protected internal virtual void OnInit(object? userData)
    {
    }

    /// <summary>The closed instance went back to the manager for reuse.</summary>
    protected internal virtual void OnRecycle()
    {
    }

    /// <summary>The form opens: available and visible.</summary>
    protected internal virtual void OnOpen(object? userData)
    {
        m_Available = true;
        Visible = true;
    }

    /// <summary>The form closes: hidden, no longer available.</summary>
    protected internal virtual void OnClose(bool isShutdown, object? userData)
    {
        Visible = false;
        m_Available = false;
    }

    /// <summary>A form that pauses covered forms opened above this one: hidden.</summary>
    protected internal virtual void OnPause()
    {
        Visible = false;
    }

    /// <summary>The form that paused this one went away: visible again.</summary>
    protected internal virtual void OnResume()
    {
        Visible = true;
    }

    /// <summary>Another form now lies above this one.</summary>
    protected internal virtual void OnCover()
    {
    }

    /// <summary>This form is on top of its group again.</summary>
    protected internal virtual void OnReveal()
    {
    }

    /// <summary>The form was brought to the top of its group.</summary>
    protected internal virtual void OnRefocus(object? userData)
    {
    }

    /// <summary>Every frame while the form is open and not paused.</summary>
    protected internal virtual void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
    }

    /// <summary>The group's depth or the form's depth in the group (1 at the bottom) changed.</summary>
    protected internal virtual void OnDepthChanged(int groupDepth, int depthInGroup)
    {
    }
}
