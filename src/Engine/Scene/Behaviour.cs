using System.Collections;
using System.Numerics;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Scheduling;
using Wrecktown.Engine.Time;

namespace Wrecktown.Engine.Scene;

/// <summary>
/// A piece of logic on a node. The engine calls the hooks on the main thread: awake (when first alive in an
/// active scene), enable, start (before the first update), update, disable, destroy and trigger enter.
/// A behaviour on an inactive node gets no update, no trigger calls and no frame routines.
/// </summary>
public abstract class Behaviour
{
    private bool m_Enabled = true;

    protected Behaviour()
    {
        Hooks = BehaviourHookTable.For(GetType());
    }

    internal SceneNode? NodeOrNull { get; set; }

    /// <summary>The per-frame hooks the type overrides.</summary>
    internal BehaviourHooks Hooks { get; }

    /// <summary>Waiting in the scene graph's start queue.</summary>
    internal bool InStartQueue { get; set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool EnableCalled { get; set; }

    /// <summary>Order of creation in the scene graph; updates run in this order.</summary>
    internal long CreationIndex { get; set; } = -1;

    /// <summary>The node the behaviour sits on.</summary>
    public SceneNode Node => NodeOrNull ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    /// <summary>Attached to a node of a live scene and not destroyed: <see cref="Engine"/> may be used.</summary>
    public bool IsInLiveScene => !IsDestroyed && NodeOrNull?.Engine != null;

    /// <summary>The engine running the behaviour's scene.</summary>
    public GameEngine Engine => Node.Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{Node.Name}' is not in a live scene.");

    /// <summary>The engine's clock.</summary>
    public GameClock Time => Engine.Clock;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Enabling or disabling calls the enable or disable hook when the node is active.</summary>
    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value)
            {
                return;
            }

            m_Enabled = value;
            if (NodeOrNull != null && NodeOrNull.ActiveInHierarchy)
            {
                if (value)
                {
                    Wake();
                    CallEnable();
                }
                else
                {
                    CallDisable();
                }
            }
        }
    }

    /// <summary>Enabled on an active node in a live scene.</summary>
    public bool IsActiveAndEnabled => m_Enabled && !IsDestroyed && NodeOrNull != null && NodeOrNull.ActiveInHierarchy;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called once when a trigger contact between this node's collider and another begins.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Calls the operation of this behaviour named <paramref name="methodName"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Engine.DelayedCalls.Invoke(this, methodName, delay);

    /// <summary>Calls the named operation after <paramref name="delay"/> seconds, then every <paramref name="period"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float period) => Engine.DelayedCalls.InvokeRepeating(this, methodName, delay, period);

    /// <summary>Cancels every pending delayed call of this behaviour.</summary>
    public void CancelInvoke() => Engine.DelayedCalls.Cancel(this);

    /// <summary>Cancels the pending delayed calls of this behaviour with that name.</summary>
    public void CancelInvoke(string methodName) => Engine.DelayedCalls.Cancel(this, methodName);

    /// <summary>True while a delayed call of that name is pending.</summary>
    public bool IsInvoking(string methodName) => Engine.DelayedCalls.IsPending(this, methodName);

    /// <summary>Starts a frame routine owned by this behaviour; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    /// <summary>Stops one routine of this behaviour.</summary>
    public void StopRoutine(Routine routine) => Engine.Routines.Stop(routine);

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Marks a node for destruction at the end of the frame.</summary>
    public void Destroy(SceneNode node) => Engine.Scenes.Destroy(node);

    /// <summary>Marks a node for destruction after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneNode node, float delay) => Engine.Scenes.Destroy(node, delay);

    /// <summary>Copies a template into the active game scene.</summary>
    public SceneNode Instantiate(SceneNode template, Vector3 position, Quaternion rotation, SceneNode? parent = null) =>
        Engine.Scenes.Instantiate(template, position, rotation, parent);

    /// <summary>The first active node of that name in any loaded scene.</summary>
    public SceneNode? Find(string name) => Engine.Scenes.Find(name);

    /// <summary>The first active node with that tag in any loaded scene.</summary>
    public SceneNode? FindWithTag(string tag) => Engine.Scenes.FindWithTag(tag);

    /// <summary>Clears engine bookkeeping a subclass keeps in fields, after a copy was made from this one.</summary>
    internal virtual void OnCloned()
    {
    }

    /// <summary>
    /// Clears engine bookkeeping after a destroyed copy was filled in again from its template: its own arrays, lists
    /// and tables are already filled (see the template copier), so only what <see cref="OnCloned"/> resets besides
    /// is left. By default the same as <see cref="OnCloned"/>.
    /// </summary>
    internal virtual void OnRefilled() => OnCloned();

    /// <summary>
    /// Called on each behaviour of a spare copy made while loading (never alive yet): room the behaviour will take
    /// from the engine's pools when it comes alive can be made now.
    /// </summary>
    internal virtual void OnSpareCopy(GameEngine engine)
    {
    }

    internal void Wake()
    {
        if (Awoken || IsDestroyed)
        {
            return;
        }

        Awoken = true;
        SafeCall(static b => b.Awake(), "Awake");
    }

    internal void CallEnable()
    {
        if (EnableCalled || IsDestroyed)
        {
            return;
        }

        if (!Started)
        {
            NodeOrNull?.Scene?.Graph.RequestStart(this);
        }

        EnableCalled = true;
        SafeCall(static b => b.OnEnable(), "OnEnable");
    }

    internal void CallDisable()
    {
        if (!EnableCalled)
        {
            return;
        }

        EnableCalled = false;
        SafeCall(static b => b.OnDisable(), "OnDisable");
    }

    internal void SafeCall(Action<Behaviour> hook, string hookName)
    {
        try
        {
            hook(this);
        }
        catch (Exception e)
        {
            Log.Error($"{GetType().Name}.{hookName} on '{NodeOrNull?.Name}' failed: {e}");
        }
    }

    /// <summary>A shallow copy whose engine state is fresh; the instantiation remaps references afterwards.</summary>
    internal Behaviour CloneForInstantiate()
    {
        var copy = (Behaviour)MemberwiseClone();
        copy.NodeOrNull = null;
        copy.ResetLifecycle();
        copy.OnCloned();
        return copy;
    }

    /// <summary>The engine's life-cycle state of a copy, as if just made (a fresh or a refilled copy).</summary>
    internal void ResetLifecycle()
    {
        Awoken = false;
        Started = false;
        EnableCalled = false;
        IsDestroyed = false;
        InStartQueue = false;
        CreationIndex = -1;
    }
}

/// <summary>Engine-internal checks on behaviours.</summary>
internal static class BehaviourChecks
{
    /// <summary>Routines run only while the owner lives on an active node.</summary>
    public static bool IsActiveAndEnabledForRoutines(this Behaviour b) => !b.IsDestroyed && b.NodeOrNull != null && b.NodeOrNull.ActiveInHierarchy;
}
