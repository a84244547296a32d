using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Procedures;

namespace Wrecktown.Game.Core.Procedures;

/// <summary>Base of every procedure of the game: logs its entering and leaving with the name in green.</summary>
public abstract class ProcedureBase : FrameworkProcedure
{
    protected override void OnEnter()
    {
        Log.Info("{1}Enter {0}{2}", GetType().Name, "<color=green>", "</color>");
        base.OnEnter();
    }

    protected override void OnLeave(bool isShutdown)
    {
        Log.Info("{1}Leave {0}{2}", GetType().Name, "<color=green>", "</color>");
        base.OnLeave(isShutdown);
    }
}
