/*
 * Starts the resource initialisation on entering and polls a flag in OnUpdate, so the change to
 * the preload happens in an update and not inside the loader's callback.
 */
using Wrecktown.Engine.Diagnostics;

namespace Wrecktown.Game.Core.Procedures;

/// <summary>Initialises the asset loader's resources, then moves on to the preload. No network, no dialog.</summary>
public sealed class ProcedureCheckVersion : ProcedureBase
{
    private bool m_InitResourcesComplete;

    protected override void OnEnter()
    {
        base.OnEnter();
        // Cleared before InitResources, so a callback that arrives during that call is not
        // overwritten.
        m_InitResourcesComplete = false;
        GameEntry.Resource!.InitResources(OnInitResourcesComplete);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (m_InitResourcesComplete)
        {
            ChangeProcedure<ProcedurePreload>();
        }
    }

    private void OnInitResourcesComplete()
    {
        m_InitResourcesComplete = true;
        Log.Info("Init resources complete.");
    }
}
