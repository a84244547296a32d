namespace Wrecktown.Game.Core.Procedures;

/// <summary>Shows nothing; passes on to the version check, or straight to the preload in editor resource mode.</summary>
public sealed class ProcedureSplash : ProcedureBase
{
    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (GameEntry.Base!.EditorResourceMode)
        {
            ChangeProcedure<ProcedurePreload>();
        }
        else
        {
            ChangeProcedure<ProcedureCheckVersion>();
        }
    }
}
