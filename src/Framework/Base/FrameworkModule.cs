namespace Wrecktown.Framework.Base;

/// <summary>
/// A facility of the framework. <see cref="FrameworkBase"/> owns every module for the life of the process and
/// updates them each frame in ascending <see cref="Priority"/> on the main thread.
/// </summary>
public abstract class FrameworkModule
{
    /// <summary>Lower runs first. The event hub is first; forms run before procedures.</summary>
    public virtual int Priority => 0;

    /// <summary>The framework that owns the module; set when the module is added.</summary>
    public FrameworkBase Framework { get; internal set; } = null!;

    /// <summary>Called once when the module joins the framework, before any update.</summary>
    protected internal virtual void OnAdded()
    {
    }

    /// <summary>Called once per frame with game and real elapsed seconds.</summary>
    protected internal virtual void Update(float elapseSeconds, float realElapseSeconds)
    {
    }

    /// <summary>
    /// Called once per frame after every module's <see cref="Update"/>, so a module can act on what the later
    /// modules asked of it in this frame instead of a frame later.
    /// </summary>
    protected internal virtual void AfterUpdate()
    {
    }

    /// <summary>Called once when the framework shuts down.</summary>
    protected internal virtual void Shutdown()
    {
    }
}
