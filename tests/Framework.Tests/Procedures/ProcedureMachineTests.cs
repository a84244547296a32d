/*
 * Drives a ProcedureMachine through an EngineHarness and checks which procedure hooks run, in what
 * order and in which step. The constructor builds one machine from four recording procedures that
 * write to a single HookRecord, picks LaunchProcedure as the entrance and gives the machine to the
 * harness. A test then sets switches such as ChangeOnUpdate, steps the harness and compares the
 * record, the log or the machine's state. xUnit makes a new instance for each test, so records and
 * data slots do not carry over. Tests that need other behaviour build their own machine from the
 * small private procedures at the end.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Base;
using Wrecktown.Framework.Procedures;
using Wrecktown.Framework.Tests.Support;

namespace Wrecktown.Framework.Tests.Procedures;

public sealed class ProcedureMachineTests : IDisposable
{
    /// <summary>
    /// One record is shared by the four procedures, so lines from different procedures end up in
    /// one list in the order of the calls.
    /// </summary>
    private readonly HookRecord m_Record = new();
    private readonly LaunchProcedure m_Launch;
    private readonly SplashProcedure m_Splash;
    private readonly RelayProcedure m_Relay;
    private readonly MenuProcedure m_Menu;
    private readonly ProcedureMachine m_Machine;
    private readonly EngineHarness m_Harness;

    public ProcedureMachineTests()
    {
        m_Launch = new LaunchProcedure(m_Record);
        m_Splash = new SplashProcedure(m_Record);
        m_Relay = new RelayProcedure(m_Record);
        m_Menu = new MenuProcedure(m_Record);
        // The argument order matters: the tests expect the Init lines, the Destroy lines and the
        // Procedures list in this same order.
        m_Machine = new ProcedureMachine(m_Launch, m_Splash, m_Relay, m_Menu);
        // This only names the entrance. Nothing is entered until the first step, so
        // CurrentProcedure is still null when the constructor ends.
        m_Machine.StartProcedure<LaunchProcedure>();
        // From here on the record holds the four Init lines, which the tests either skip over,
        // clear or expect at the front.
        m_Harness = new EngineHarness(m_Machine);
    }

    public void Dispose() => m_Harness.Dispose();

    [Fact]
    public void Hooks_run_in_order_from_init_to_destroy()
    {
        // The first step enters Launch, updates it, leaves it and enters Splash; the second step
        // gives Splash its first update. Leave(False) marks a change and Leave(True) a shutdown,
        // so the two ways of leaving can be told apart in the list.
        m_Launch.ChangeOnUpdate = typeof(SplashProcedure);
        m_Harness.Step();
        m_Harness.Step();
        m_Harness.Framework.Shutdown();

        Assert.Equal(
            [
                "LaunchProcedure.Init", "SplashProcedure.Init", "RelayProcedure.Init", "MenuProcedure.Init",
                "LaunchProcedure.Enter", "LaunchProcedure.Update", "LaunchProcedure.Leave(False)", "SplashProcedure.Enter",
                "SplashProcedure.Update",
                "SplashProcedure.Leave(True)",
                "LaunchProcedure.Destroy", "SplashProcedure.Destroy", "RelayProcedure.Destroy", "MenuProcedure.Destroy",
            ],
            m_Record.Calls);
    }

    [Fact]
    public void Init_runs_when_the_machine_is_created_and_nothing_is_entered_before_the_first_update()
    {
        Assert.Equal(["LaunchProcedure.Init", "SplashProcedure.Init", "RelayProcedure.Init", "MenuProcedure.Init"], m_Record.Calls);
        Assert.Null(m_Machine.CurrentProcedure);
        Assert.False(m_Machine.IsRunning);
        Assert.Equal(typeof(LaunchProcedure), m_Machine.EntranceProcedureType);
        // The Init phase has already tied the procedure to its machine, so Machine can be read
        // before anything has been entered.
        Assert.Same(m_Machine, m_Launch.Machine);

        m_Harness.Step();
        Assert.Same(m_Launch, m_Machine.CurrentProcedure);
        Assert.True(m_Launch.IsCurrent);
        Assert.True(m_Machine.IsRunning);
        Assert.Equal(1, m_Launch.Updates);
    }

    /// <summary>
    /// Start hooks have to run before the machine's first update, because the entrance may read
    /// what they prepare as soon as it is entered.
    /// </summary>
    [Fact]
    public void The_entrance_sees_what_behaviours_set_up_in_their_start_hooks()
    {
        // The entry component sits next to the framework and fills its registry in Start.
        var entry = m_Harness.Engine.Scenes.StartupScene.CreateNode("GameEntry").AddBehaviour<EntryProbe>();
        // Null means the entrance never ran, so the assertion fails both when the hook is skipped
        // and when it runs too early.
        bool? registryFilledOnEnter = null;
        // Filled is read at the moment of entering. Reading it after the step would also pass if
        // Start had run later in the same frame.
        m_Launch.OnEnterAction = () => registryFilledOnEnter = entry.Filled;

        m_Harness.Step();
        Assert.True(registryFilledOnEnter);
    }

    [Fact]
    public void A_procedure_that_changes_in_its_update_lives_for_exactly_one_update()
    {
        // The procedure clears ChangeOnUpdate before it changes, so setting it once causes one
        // change. Splash is current after the first step but has 0 updates, as a procedure entered
        // during an update waits for the next step.
        m_Launch.ChangeOnUpdate = typeof(SplashProcedure);
        m_Harness.Step();
        Assert.Same(m_Splash, m_Machine.CurrentProcedure);
        Assert.Equal(1, m_Launch.Updates);
        Assert.Equal(0, m_Splash.Updates);

        m_Harness.Step();
        Assert.Equal(1, m_Launch.Updates);
        Assert.Equal(1, m_Splash.Updates);
    }

    /// <summary>
    /// A change asked for in OnEnter is carried out within the same step. Relay is entered and left
    /// without an update, and its Leave line comes before Menu's Enter line.
    /// </summary>
    [Fact]
    public void Change_from_enter_goes_straight_on()
    {
        m_Launch.ChangeOnUpdate = typeof(RelayProcedure);
        m_Relay.ChangeOnEnter = typeof(MenuProcedure);
        m_Harness.Step();

        Assert.Same(m_Menu, m_Machine.CurrentProcedure);
        // Skip(5) drops the four Init lines and Launch's Enter line, leaving what happened from
        // the first update on.
        Assert.Equal(
            ["LaunchProcedure.Update", "LaunchProcedure.Leave(False)", "RelayProcedure.Enter", "RelayProcedure.Leave(False)", "MenuProcedure.Enter"],
            m_Record.Calls.Skip(5).ToList());
    }

    /// <summary>
    /// A change to the same type is not ignored: it runs the full leave and enter pair on the same
    /// instance. The last three lines hold a single Update, so entering again does not cause a
    /// second update in that step.
    /// </summary>
    [Fact]
    public void Changing_to_the_current_procedure_leaves_and_enters_it_again()
    {
        m_Harness.Step();
        m_Launch.ChangeOnUpdate = typeof(LaunchProcedure);
        m_Harness.Step();
        Assert.Equal(["LaunchProcedure.Update", "LaunchProcedure.Leave(False)", "LaunchProcedure.Enter"], m_Record.Calls.TakeLast(3).ToList());
        Assert.Same(m_Launch, m_Machine.CurrentProcedure);
    }

    [Fact]
    public void Procedure_time_counts_game_time_and_restarts_on_change()
    {
        // The step that enters the procedure counts as well, so three steps give 3 * Dt.
        m_Harness.Step(3);
        Assert.Equal(3 * EngineHarness.Dt, m_Machine.CurrentProcedureTime, 5);

        // The two paused steps add nothing, since the time follows game time and not real time.
        m_Harness.Framework.PauseGame();
        m_Harness.Step(2);
        Assert.Equal(3 * EngineHarness.Dt, m_Machine.CurrentProcedureTime, 5);
        m_Harness.Framework.ResumeGame();

        m_Launch.ChangeOnUpdate = typeof(SplashProcedure);
        m_Harness.Step();
        // The change happens at the end of Launch's update and resets the time. Splash gets no
        // update in that step, so the value is exactly 0 and needs no tolerance.
        Assert.Equal(0f, m_Machine.CurrentProcedureTime);
        m_Harness.Step();
        Assert.Equal(EngineHarness.Dt, m_Machine.CurrentProcedureTime, 5);
    }

    [Fact]
    public void Update_hands_over_game_and_real_elapsed_seconds()
    {
        var timing = new TimingProcedure();
        var machine = new ProcedureMachine(timing);
        machine.StartProcedure<TimingProcedure>();
        using var harness = new EngineHarness(machine);
        // A speed other than 1 makes the two arguments differ, so swapping them would be noticed:
        // half of Dt is expected as game time and the full Dt as real time.
        harness.Framework.GameSpeed = 0.5f;
        harness.Step();
        Assert.Equal((EngineHarness.Dt * 0.5f, EngineHarness.Dt), timing.Last);
    }

    [Fact]
    public void Only_the_current_procedure_may_change()
    {
        // The step makes Launch current. Splash is a valid target, so the exception can only come
        // from Menu not being the current procedure.
        m_Harness.Step();
        var e = Assert.Throws<InvalidOperationException>(() => m_Menu.ChangeNow(typeof(SplashProcedure)));
        Assert.Equal("MenuProcedure is not the current procedure and can not change it.", e.Message);
        Assert.Same(m_Launch, m_Machine.CurrentProcedure);
    }

    [Fact]
    public void Changing_to_a_procedure_the_machine_lacks_fails_in_the_update_and_is_logged()
    {
        // ChangeOnUpdate takes a plain Type, so it can name a procedure that was never given to
        // the machine. The exception thrown inside OnUpdate does not escape from Step; it is
        // logged with the procedure and hook name in front, and Launch stays current.
        m_Launch.ChangeOnUpdate = typeof(UnusedProcedure);
        using var capture = new LogCapture();
        m_Harness.Step();

        Assert.Same(m_Launch, m_Machine.CurrentProcedure);
        Assert.Contains(capture.Entries, l => l.Level == LogLevel.Error
            && l.Text.StartsWith("LaunchProcedure.OnUpdate failed: System.InvalidOperationException: The procedure machine has no procedure UnusedProcedure.", StringComparison.Ordinal));
        Assert.False(m_Machine.HasProcedure<UnusedProcedure>());
    }

    [Fact]
    public void Changing_while_leaving_is_refused()
    {
        // In the first step Go is false and the procedure is just entered and updated. In the
        // second, OnUpdate asks for PlainProcedure, which runs OnLeave, whose own change request
        // throws. That exception is logged and the first change still completes, so PlainProcedure
        // ends up current.
        var leaver = new ChangeOnLeaveProcedure();
        var machine = new ProcedureMachine(leaver, new PlainProcedure());
        machine.StartProcedure<ChangeOnLeaveProcedure>();
        using var harness = new EngineHarness(machine);
        using var capture = new LogCapture();
        harness.Step();
        leaver.Go = true;
        harness.Step();

        Assert.IsType<PlainProcedure>(machine.CurrentProcedure);
        Assert.Contains(capture.Entries, l => l.Text.StartsWith("ChangeOnLeaveProcedure.OnLeave failed: System.InvalidOperationException: ChangeOnLeaveProcedure can not change procedure while leaving.", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_style_base_logs_enter_and_leave()
    {
        using var capture = new LogCapture();
        m_Launch.ChangeOnUpdate = typeof(SplashProcedure);
        m_Harness.Step();

        // The whole list is compared, so one more log line in this step, from the machine or a
        // procedure, would fail the test.
        Assert.Equal(
            ["[Info] <color=green>Enter LaunchProcedure</color>", "[Info] <color=green>Leave LaunchProcedure</color>", "[Info] <color=green>Enter SplashProcedure</color>"],
            capture.Lines);
    }

    [Fact]
    public void Lookup_by_type()
    {
        Assert.True(m_Machine.HasProcedure<MenuProcedure>());
        Type byType = typeof(SplashProcedure);
        Assert.True(m_Machine.HasProcedure(byType));
        Assert.False(m_Machine.HasProcedure<UnusedProcedure>());
        Assert.Same(m_Menu, m_Machine.GetProcedure<MenuProcedure>());
        // A type the machine lacks gives null here, whereas changing to it or starting with it
        // throws.
        Assert.Null(m_Machine.GetProcedure<UnusedProcedure>());
        // The lookup also accepts a base type. All four procedures derive from RecordingProcedure,
        // and the first one given to the machine is returned.
        Assert.Same(m_Launch, m_Machine.GetProcedure<RecordingProcedure>());
        Assert.Equal(4, m_Machine.ProcedureCount);
        Assert.Equal([m_Launch, m_Splash, m_Relay, m_Menu], m_Machine.Procedures);
    }

    [Fact]
    public void Data_slots_hold_ints_and_other_values()
    {
        // An absent slot is no error: it reads as 0, or as the default passed by the caller.
        Assert.False(m_Machine.HasData("NextSceneId"));
        Assert.Equal(0, m_Machine.GetData("NextSceneId"));
        Assert.Equal(-1, m_Machine.GetData("NextSceneId", -1));

        m_Machine.SetData("NextSceneId", 2);
        m_Machine.SetData("GameMode", 0);
        m_Machine.SetData("Label", "city01");
        Assert.True(m_Machine.HasData("NextSceneId"));
        Assert.Equal(2, m_Machine.GetData("NextSceneId"));
        // The slot holds a real 0, and that must win over the default of 9. Whether a slot is set
        // decides the result, not whether its value is zero.
        Assert.Equal(0, m_Machine.GetData("GameMode", 9));
        Assert.Equal(2, m_Machine.GetData<int>("NextSceneId"));
        Assert.Equal("city01", m_Machine.GetData<string>("Label"));

        m_Machine.SetData("NextSceneId", 1);
        Assert.Equal(1, m_Machine.GetData("NextSceneId"));

        // The result tells whether there was something to remove, so the second call gives false.
        Assert.True(m_Machine.RemoveData("NextSceneId"));
        Assert.False(m_Machine.RemoveData("NextSceneId"));
        Assert.False(m_Machine.HasData("NextSceneId"));
    }

    [Fact]
    public void A_data_slot_of_another_type_gives_the_default_with_a_warning()
    {
        // A slot holding the wrong type neither throws nor converts. The int read returns the
        // caller's 7 and writes one warning that names both types.
        m_Machine.SetData("GameMode", "Normal");
        using var capture = new LogCapture();
        Assert.Equal(7, m_Machine.GetData("GameMode", 7));
        Assert.Equal(["[Warning] Procedure data 'GameMode' holds String, not Int32; using the default."], capture.Lines);
    }

    [Fact]
    public void Data_slots_carry_values_from_one_procedure_to_the_next()
    {
        int seen = 0;
        m_Launch.ChangeOnUpdate = typeof(SplashProcedure);
        // All of this happens in one step: Launch stores 1 on entering, its update changes to
        // Splash, and Splash reads the slot on entering. Slots belong to the machine, so leaving
        // Launch does not clear them.
        m_Launch.OnEnterAction = () => m_Launch.Machine.SetData("NextSceneId", 1);
        m_Splash.OnEnterAction = () => seen = m_Splash.Machine.GetData("NextSceneId");
        m_Harness.Step();
        Assert.Equal(1, seen);
    }

    [Fact]
    public void Shutdown_leaves_the_current_procedure_then_destroys_all_and_stops()
    {
        m_Harness.Step();
        m_Record.Calls.Clear();
        m_Harness.Framework.Shutdown();

        // Only the current procedure is left, and that happens before the first Destroy, so its
        // OnLeave runs while the other procedures still exist.
        Assert.Equal(["LaunchProcedure.Leave(True)", "LaunchProcedure.Destroy", "SplashProcedure.Destroy", "RelayProcedure.Destroy", "MenuProcedure.Destroy"], m_Record.Calls);
        Assert.Null(m_Machine.CurrentProcedure);
        Assert.False(m_Machine.IsRunning);
        // Shutdown cuts the tie to the machine, and reading Machine then throws instead of
        // returning null.
        Assert.Throws<InvalidOperationException>(() => m_Launch.Machine);

        // After the shutdown neither another step nor a second Shutdown may run a hook, so the
        // cleared record has to stay empty.
        m_Record.Calls.Clear();
        m_Harness.Step();
        m_Harness.Framework.Shutdown();
        Assert.Empty(m_Record.Calls);
    }

    [Fact]
    public void Shutdown_before_the_first_update_only_destroys()
    {
        // With the Init lines gone, the list shows that there is no Leave when nothing was ever
        // entered.
        m_Record.Calls.Clear();
        m_Harness.Framework.Shutdown();
        Assert.Equal(["LaunchProcedure.Destroy", "SplashProcedure.Destroy", "RelayProcedure.Destroy", "MenuProcedure.Destroy"], m_Record.Calls);
    }

    [Fact]
    public void Destroying_the_framework_node_shuts_the_machine_down()
    {
        m_Harness.Step();
        m_Record.Calls.Clear();
        m_Harness.Engine.Scenes.Destroy(m_Harness.FrameworkNode);
        // The record is checked after one more step, so the test does not demand that the shutdown
        // happens inside Destroy itself. Leave(True) must still be the first line, which rules out
        // a further update of Launch before it.
        m_Harness.Step();
        Assert.Equal("LaunchProcedure.Leave(True)", m_Record.Calls[0]);
        Assert.Contains("MenuProcedure.Destroy", m_Record.Calls);
    }

    /// <summary>
    /// An exception in OnEnter does not undo the change. The procedure becomes current and is
    /// updated in both steps, and the single log entry shows that OnEnter is not tried again.
    /// </summary>
    [Fact]
    public void A_failing_hook_is_logged_and_the_machine_goes_on()
    {
        var failing = new FailingEnterProcedure();
        var machine = new ProcedureMachine(failing);
        machine.StartProcedure<FailingEnterProcedure>();
        using var harness = new EngineHarness(machine);
        using var capture = new LogCapture();
        harness.Step(2);

        Assert.Same(failing, machine.CurrentProcedure);
        Assert.Equal(2, failing.Updates);
        var error = Assert.Single(capture.Entries);
        Assert.StartsWith("FailingEnterProcedure.OnEnter failed: System.InvalidOperationException: enter", error.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_an_entrance_nothing_runs_and_one_error_is_logged()
    {
        // StartProcedure is left out on purpose. Three steps give one error line, so the message
        // is not repeated with each update.
        var machine = new ProcedureMachine(new PlainProcedure());
        using var harness = new EngineHarness(machine);
        using var capture = new LogCapture();
        harness.Step(3);
        Assert.Null(machine.CurrentProcedure);
        Assert.Equal(["[Error] The procedure machine has no entrance procedure; nothing runs."], capture.Lines);
    }

    [Fact]
    public void Setup_mistakes_throw()
    {
        var record = new HookRecord();
        // Procedures are looked up by type, so two instances of one type are refused even though
        // they are different objects.
        Assert.Throws<ArgumentException>(() => new ProcedureMachine(new MenuProcedure(record), new MenuProcedure(record)));

        var machine = new ProcedureMachine(new PlainProcedure());
        // The constructor has already set up the machine with its procedure, and a second setup is
        // refused.
        Assert.Throws<InvalidOperationException>(() => machine.Initialize(new MenuProcedure(record)));
        Assert.Throws<InvalidOperationException>(() => machine.StartProcedure<MenuProcedure>());

        Assert.Throws<InvalidOperationException>(() => m_Machine.StartProcedure<UnusedProcedure>());
        m_Harness.Step();
        // Menu belongs to this machine, so the refusal comes from the machine already running: the
        // entrance can only be chosen before the first update.
        Assert.Throws<InvalidOperationException>(() => m_Machine.StartProcedure<MenuProcedure>());
    }

    [Fact]
    public void The_machine_runs_at_the_procedure_priority_after_the_other_modules()
    {
        Assert.Equal(ModulePriority.Procedure, m_Machine.Priority);
        // A lower number is updated earlier, so procedures see the UI module's work of the same
        // frame.
        Assert.True(ModulePriority.UI < ModulePriority.Procedure);
    }

    /// <summary>
    /// Stands in for a game component that prepares something in Start; Filled stays false until
    /// that hook has run.
    /// </summary>
    private sealed class EntryProbe : Behaviour
    {
        public bool Filled { get; private set; }

        protected override void Start() => Filled = true;
    }

    private sealed class PlainProcedure : FrameworkProcedure;

    private sealed class TimingProcedure : FrameworkProcedure
    {
        /// <summary>
        /// Each update overwrites the pair, so after a single step it holds the values of that
        /// step.
        /// </summary>
        public (float Elapse, float Real) Last { get; private set; }

        protected override void OnUpdate(float elapseSeconds, float realElapseSeconds) => Last = (elapseSeconds, realElapseSeconds);
    }

    private sealed class ChangeOnLeaveProcedure : FrameworkProcedure
    {
        /// <summary>
        /// Left false for the first step, so that the procedure is entered and updated once before
        /// it is told to leave.
        /// </summary>
        public bool Go { get; set; }

        protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
        {
            if (Go)
            {
                ChangeProcedure<PlainProcedure>();
            }
        }

        protected override void OnLeave(bool isShutdown) => ChangeProcedure<ChangeOnLeaveProcedure>();
    }

    private sealed class FailingEnterProcedure : FrameworkProcedure
    {
        public int Updates { get; private set; }

        /// <summary>
        /// The message "enter" is what the test looks for in the log, after the type name of the
        /// exception.
        /// </summary>
        protected override void OnEnter() => throw new InvalidOperationException("enter");

        protected override void OnUpdate(float elapseSeconds, float realElapseSeconds) => Updates++;
    }
}
