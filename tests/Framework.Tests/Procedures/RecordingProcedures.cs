using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Procedures;

namespace Wrecktown.Framework.Tests.Procedures;

/// <summary>Shared record of every hook call, as "Name.Hook" lines.</summary>
internal sealed class HookRecord
{
    public List<string> Calls { get; } = new();

    public void Add(string line) => Calls.Add(line);
}

/// <summary>
/// Base of the test procedures, shaped like the game's own procedure base: overrides enter and leave to log, then
/// runs the base hooks.
/// </summary>
internal abstract class RecordingProcedure(HookRecord record) : FrameworkProcedure
{
    public HookRecord Record { get; } = record;

    public int Updates { get; private set; }

    /// <summary>When set, the next update changes to this procedure.</summary>
    public Type? ChangeOnUpdate { get; set; }

    /// <summary>When set, entering changes straight on to this procedure.</summary>
    public Type? ChangeOnEnter { get; set; }

    public Action? OnEnterAction { get; set; }

    private string Name => GetType().Name;

    public void ChangeNow(Type next) => ChangeProcedure(next);

    protected override void OnInit()
    {
        Record.Add($"{Name}.Init");
        base.OnInit();
    }

    protected override void OnEnter()
    {
        Log.Info("{1}Enter {0}{2}", Name, "<color=green>", "</color>");
        Record.Add($"{Name}.Enter");
        base.OnEnter();
        OnEnterAction?.Invoke();
        if (ChangeOnEnter != null)
        {
            ChangeProcedure(ChangeOnEnter);
        }
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        Updates++;
        Record.Add($"{Name}.Update");
        if (ChangeOnUpdate != null)
        {
            var next = ChangeOnUpdate;
            ChangeOnUpdate = null;
            ChangeProcedure(next);
        }
    }

    protected override void OnLeave(bool isShutdown)
    {
        Record.Add($"{Name}.Leave({isShutdown})");
        Log.Info("{1}Leave {0}{2}", Name, "<color=green>", "</color>");
        base.OnLeave(isShutdown);
    }

    protected override void OnDestroy()
    {
        Record.Add($"{Name}.Destroy");
        base.OnDestroy();
    }
}

internal sealed class LaunchProcedure(HookRecord record) : RecordingProcedure(record);

internal sealed class SplashProcedure(HookRecord record) : RecordingProcedure(record);

internal sealed class RelayProcedure(HookRecord record) : RecordingProcedure(record);

internal sealed class MenuProcedure(HookRecord record) : RecordingProcedure(record);

internal sealed class UnusedProcedure(HookRecord record) : RecordingProcedure(record);
