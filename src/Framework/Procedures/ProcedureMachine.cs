using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Base;

namespace Wrecktown.Framework.Procedures;

/// <summary>
/// Runs the game's procedures: exactly one is current once the machine has started. The entrance procedure is
/// entered in the machine's first update, not before, so that everything set up in the behaviours' start hooks is
/// in place. Procedures hand values to each other through named data slots ("NextSceneId", "GameMode").
/// Main thread only.
/// </summary>
public sealed class ProcedureMachine : FrameworkModule
{
    private readonly List<FrameworkProcedure> m_Procedures = new();
    private readonly Dictionary<Type, FrameworkProcedure> m_ByType = new();
    private readonly Dictionary<string, object?> m_Data = new(StringComparer.Ordinal);
    private Type? m_EntranceType;
    private FrameworkProcedure? m_Current;
    private bool m_Initialized;
    private bool m_Started;
    private bool m_ShutDown;
    private bool m_Leaving;
    private bool m_WarnedNoEntrance;

    /// <summary>An empty machine; call <see cref="Initialize"/> before it is updated.</summary>
    public ProcedureMachine()
    {
    }

    /// <summary>A machine of these procedures; each one's <c>OnInit</c> runs here.</summary>
    public ProcedureMachine(params FrameworkProcedure[] procedures)
    {
        Initialize(procedures);
    }

    public override int Priority => ModulePriority.Procedure;

    /// <summary>The current procedure; null before the first update and after shutdown.</summary>
    public FrameworkProcedure? CurrentProcedure => m_Current;

    /// <summary>Game seconds the current procedure has been current (counted in its updates).</summary>
    public float CurrentProcedureTime { get; private set; }

    /// <summary>The procedure entered in the first update.</summary>
    public Type? EntranceProcedureType => m_EntranceType;

    /// <summary>True once the entrance procedure has been entered, until shutdown.</summary>
    public bool IsRunning => m_Started && !m_ShutDown;

    /// <summary>Every procedure, in the order given.</summary>
    public IReadOnlyList<FrameworkProcedure> Procedures => m_Procedures;

    public int ProcedureCount => m_Procedures.Count;

    /// <summary>
    /// Takes the procedures (one object per type) and calls their <c>OnInit</c> in order. Once per machine.
    /// </summary>
    public void Initialize(params FrameworkProcedure[] procedures)
    {
        ArgumentNullException.ThrowIfNull(procedures);
        if (m_Initialized)
        {
            throw new InvalidOperationException("The procedure machine is already initialised.");
        }

        foreach (var p in procedures)
        {
            ArgumentNullException.ThrowIfNull(p, nameof(procedures));
            if (!m_ByType.TryAdd(p.GetType(), p))
            {
                throw new ArgumentException($"Procedure {p.GetType().Name} is given twice.", nameof(procedures));
            }

            m_Procedures.Add(p);
        }

        m_Initialized = true;
        foreach (var p in m_Procedures)
        {
            p.Attach(this);
        }

        foreach (var p in m_Procedures)
        {
            p.CallInit();
        }
    }

    /// <summary>Chooses the entrance procedure; the machine enters it in its next (first) update.</summary>
    public void StartProcedure<T>()
        where T : FrameworkProcedure => StartProcedure(typeof(T));

    /// <summary>As <see cref="StartProcedure{T}"/>, by type.</summary>
    public void StartProcedure(Type procedureType)
    {
        ArgumentNullException.ThrowIfNull(procedureType);
        if (m_Started || m_ShutDown)
        {
            throw new InvalidOperationException("The procedure machine has already started.");
        }

        if (!m_ByType.ContainsKey(procedureType))
        {
            throw new InvalidOperationException($"The procedure machine has no procedure {procedureType.Name}.");
        }

        m_EntranceType = procedureType;
    }

    public bool HasProcedure<T>()
        where T : FrameworkProcedure => GetProcedure<T>() != null;

    public bool HasProcedure(Type procedureType) => GetProcedure(procedureType) != null;

    /// <summary>The procedure of type <typeparamref name="T"/> (or derived from it), or null.</summary>
    public T? GetProcedure<T>()
        where T : FrameworkProcedure => GetProcedure(typeof(T)) as T;

    /// <summary>The procedure of that type (or derived from it), or null.</summary>
    public FrameworkProcedure? GetProcedure(Type procedureType)
    {
        if (m_ByType.TryGetValue(procedureType, out var exact))
        {
            return exact;
        }

        foreach (var p in m_Procedures)
        {
            if (procedureType.IsInstanceOfType(p))
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>True when the slot holds a value.</summary>
    public bool HasData(string name) => m_Data.ContainsKey(name);

    /// <summary>Stores an int in the slot.</summary>
    public void SetData(string name, int value) => SetData<int>(name, value);

    /// <summary>Stores a value of any type in the slot.</summary>
    public void SetData<T>(string name, T value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        m_Data[name] = value;
    }

    /// <summary>The int in the slot, or <paramref name="defaultValue"/> when it is empty or holds something else (logged).</summary>
    public int GetData(string name, int defaultValue = 0) => GetData<int>(name, defaultValue);

    /// <summary>The slot's value, or default when it is empty or holds another type (logged).</summary>
    public T? GetData<T>(string name) => GetData<T?>(name, default);

    /// <summary>The slot's value, or <paramref name="defaultValue"/> when it is empty or holds another type (logged).</summary>
    public T GetData<T>(string name, T defaultValue)
    {
        if (!m_Data.TryGetValue(name, out var value))
        {
            return defaultValue;
        }

        if (value is T t)
        {
            return t;
        }

        if (value != null)
        {
            Log.Warning($"Procedure data '{name}' holds {value.GetType().Name}, not {typeof(T).Name}; using the default.");
        }

        return defaultValue;
    }

    /// <summary>Empties the slot; false when it was empty.</summary>
    public bool RemoveData(string name) => m_Data.Remove(name);

    /// <summary>Enters the entrance procedure on the first call, then updates the current procedure.</summary>
    protected internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (m_ShutDown)
        {
            return;
        }

        if (!m_Started)
        {
            if (m_EntranceType == null)
            {
                if (!m_WarnedNoEntrance)
                {
                    m_WarnedNoEntrance = true;
                    Log.Error("The procedure machine has no entrance procedure; nothing runs.");
                }

                return;
            }

            m_Started = true;
            Enter(m_ByType[m_EntranceType]);
        }

        var current = m_Current;
        if (current != null)
        {
            CurrentProcedureTime += elapseSeconds;
            current.CallUpdate(elapseSeconds, realElapseSeconds);
        }
    }

    /// <summary>Leaves the current procedure (shutting down), then destroys every procedure in order.</summary>
    protected internal override void Shutdown()
    {
        if (m_ShutDown)
        {
            return;
        }

        m_ShutDown = true;
        var current = m_Current;
        if (current != null)
        {
            m_Leaving = true;
            current.CallLeave(true);
            m_Leaving = false;
            m_Current = null;
        }

        foreach (var p in m_Procedures)
        {
            p.CallDestroy();
        }

        foreach (var p in m_Procedures)
        {
            p.Detach();
        }

        m_Procedures.Clear();
        m_ByType.Clear();
        m_Data.Clear();
        CurrentProcedureTime = 0;
    }

    internal void Change(FrameworkProcedure from, Type procedureType)
    {
        ArgumentNullException.ThrowIfNull(procedureType);
        if (m_Leaving)
        {
            throw new InvalidOperationException($"{from.GetType().Name} can not change procedure while leaving.");
        }

        if (!ReferenceEquals(from, m_Current))
        {
            throw new InvalidOperationException($"{from.GetType().Name} is not the current procedure and can not change it.");
        }

        if (!m_ByType.TryGetValue(procedureType, out var next))
        {
            throw new InvalidOperationException($"The procedure machine has no procedure {procedureType.Name}.");
        }

        m_Leaving = true;
        from.CallLeave(false);
        m_Leaving = false;
        Enter(next);
    }

    private void Enter(FrameworkProcedure next)
    {
        m_Current = next;
        CurrentProcedureTime = 0;

        // The procedure may change again from its enter hook; the machine then stands on that one.
        next.CallEnter();
    }
}
