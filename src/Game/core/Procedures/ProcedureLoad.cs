namespace Wrecktown.Game.Core.Procedures;

/// <summary>A relay entered when scene 3 has loaded: sends the scene change on to the play scene.</summary>
public sealed class ProcedureLoad : ProcedureBase
{
    protected override void OnEnter()
    {
        base.OnEnter();
        Machine.SetData(Constant.ProcedureData.NextSceneId, GameEntry.Config!.GetInt("Scene.Main"));
        ChangeProcedure<ProcedureChangeScene>();
    }
}
