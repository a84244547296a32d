using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Framework.Base;

/// <summary>
/// The framework as one behaviour of the start-up scene: holds every module, updates them in a fixed order
/// (event hub first, forms before procedures), and carries the game speed and the editor flags.
/// </summary>
public sealed class FrameworkBase : Behaviour
{
    private readonly List<FrameworkModule> m_Modules = new();
    private FrameworkModule[] m_Ordered = [];
    private float m_GameSpeed = 1f;
    private bool m_ShutDown;

    /// <summary>Editor resource mode: never on the desktop.</summary>
    public bool EditorResourceMode { get; set; }

    /// <summary>The editor's language; unspecified (0) on the desktop.</summary>
    public int EditorLanguage { get; set; }

    /// <summary>The game speed; 0 pauses game time. Drives the engine clock's time scale.</summary>
    public float GameSpeed
    {
        get => m_GameSpeed;
        set
        {
            m_GameSpeed = value < 0 ? 0 : value;
            if (IsInLiveScene)
            {
                Engine.Clock.TimeScale = m_GameSpeed;
            }
        }
    }

    public bool IsGamePaused => m_GameSpeed <= 0;

    public void PauseGame() => GameSpeed = 0;

    public void ResumeGame() => GameSpeed = 1;

    /// <summary>Back to normal speed (undoes a pause).</summary>
    public void ResetNormalGameSpeed() => GameSpeed = 1;

    /// <summary>Every module, in update order.</summary>
    public IReadOnlyList<FrameworkModule> Modules => m_Ordered;

    /// <summary>Adds a module; it is updated from the next frame on.</summary>
    public T AddModule<T>(T module)
        where T : FrameworkModule
    {
        module.Framework = this;
        m_Modules.Add(module);
        m_Ordered = m_Modules.OrderBy(m => m.Priority).ToArray();
        module.OnAdded();
        return module;
    }

    /// <summary>The module of that kind, or null when the framework has none.</summary>
    public T? GetModule<T>()
        where T : class
    {
        foreach (var m in m_Modules)
        {
            if (m is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Shuts every module down in reverse order; called once when the game ends.</summary>
    public void Shutdown()
    {
        if (m_ShutDown)
        {
            return;
        }

        m_ShutDown = true;
        for (int i = m_Ordered.Length - 1; i >= 0; i--)
        {
            try
            {
                m_Ordered[i].Shutdown();
            }
            catch (Exception e)
            {
                Log.Error($"{m_Ordered[i].GetType().Name} shutdown failed: {e}");
            }
        }
    }

    protected override void Awake() => Engine.Clock.TimeScale = m_GameSpeed;

    protected override void Update()
    {
        float elapse = Time.DeltaTime;
        float real = Time.UnscaledDeltaTime;
        var modules = m_Ordered;
        for (int i = 0; i < modules.Length; i++)
        {
            try
            {
                modules[i].Update(elapse, real);
            }
            catch (Exception e)
            {
                Log.Error($"{modules[i].GetType().Name} update failed: {e}");
            }
        }

        for (int i = 0; i < modules.Length; i++)
        {
            try
            {
                modules[i].AfterUpdate();
            }
            catch (Exception e)
            {
                Log.Error($"{modules[i].GetType().Name} update failed: {e}");
            }
        }
    }

    protected override void OnDestroy() => Shutdown();
}
