using Wrecktown.Engine.Diagnostics;

namespace Wrecktown.Framework.Procedures;

/// <summary>
/// One stage of the game's control flow, run by the <see cref="ProcedureMachine"/>. The machine calls the hooks on
/// the main thread, in this order: <see cref="OnInit"/> once when the machine is created, then for every visit
/// <see cref="OnEnter"/>, <see cref="OnUpdate"/> once per frame and <see cref="OnLeave"/>, and finally
/// <see cref="OnDestroy"/> once when the machine shuts down. The object lives as long as the machine, so entering
/// must reset whatever state a visit uses. Overrides call the base hook.
/// </summary>
public abstract class FrameworkProcedure
{
    private ProcedureMachine? m_Machine;

    /// <summary>The machine running this procedure. Throws before the procedure joined one.</summary>
    public ProcedureMachine Machine => m_Machine ?? throw new InvalidOperationException($"{GetType().Name} is not part of a procedure machine.");

    /// <summary>True while this is the machine's current procedure.</summary>
    public bool IsCurrent => m_Machine != null && ReferenceEquals(m_Machine.CurrentProcedure, this);

    /// <summary>Once, when the machine is created with this procedure.</summary>
    protected virtual void OnInit()
    {
    }

    /// <summary>When the machine changes to this procedure (or starts with it).</summary>
    protected virtual void OnEnter()
    {
    }

    /// <summary>Once per frame while current, with the frame's game and real elapsed seconds.</summary>
    protected virtual void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
    }

    /// <summary>When the machine changes away from this procedure, or shuts down (<paramref name="isShutdown"/>).</summary>
    protected virtual void OnLeave(bool isShutdown)
    {
    }

    /// <summary>Once, when the machine shuts down.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Leaves this procedure and enters the one of type <typeparamref name="T"/> at once, within this call.
    /// Only the current procedure may change; not from <see cref="OnLeave"/>.
    /// </summary>
    protected void ChangeProcedure<T>()
        where T : FrameworkProcedure => Machine.Change(this, typeof(T));

    /// <summary>As <see cref="ChangeProcedure{T}"/>, by type.</summary>
    protected void ChangeProcedure(Type procedureType) => Machine.Change(this, procedureType);

    internal void Attach(ProcedureMachine machine) => m_Machine = machine;

    internal void Detach() => m_Machine = null;

    internal void CallInit() => Guard(static (p, _) => p.OnInit(), 0, nameof(OnInit));

    internal void CallEnter() => Guard(static (p, _) => p.OnEnter(), 0, nameof(OnEnter));

    internal void CallUpdate(float elapseSeconds, float realElapseSeconds) =>
        Guard(static (p, t) => p.OnUpdate(t.Elapse, t.Real), (Elapse: elapseSeconds, Real: realElapseSeconds), nameof(OnUpdate));

    internal void CallLeave(bool isShutdown) => Guard(static (p, shutdown) => p.OnLeave(shutdown), isShutdown, nameof(OnLeave));

    internal void CallDestroy() => Guard(static (p, _) => p.OnDestroy(), 0, nameof(OnDestroy));

    private void Guard<TArg>(Action<FrameworkProcedure, TArg> hook, TArg arg, string hookName)
    {
        // A failing hook is logged and the machine goes on; the game must not stop on it.
        try
        {
            hook(this, arg);
        }
        catch (Exception e)
        {
            Log.Error($"{GetType().Name}.{hookName} failed: {e}");
        }
    }
}
