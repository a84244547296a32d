/*
 * Runs FrameworkBase and its modules inside an EngineHarness and checks game time, module order
 * and shutdown. Modules go in through the harness constructor, Step advances the engine, and
 * disposing the harness ends the run. Game speed is also checked on a bare instance, with no
 * engine around it.
 */
using Wrecktown.Framework.Base;
using Wrecktown.Framework.DataNodes;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Procedures;
using Wrecktown.Framework.Settings;
using Wrecktown.Framework.Tests.Support;

namespace Wrecktown.Framework.Tests.Base;

public sealed class FrameworkBaseTests
{
    [Fact]
    public void Game_speed_can_be_set_before_the_framework_is_on_a_node()
    {
        var framework = new FrameworkBase { GameSpeed = 0 };
        Assert.True(framework.IsGamePaused);
        framework.ResetNormalGameSpeed();
        Assert.Equal(1f, framework.GameSpeed);
    }

    [Fact]
    public void Pause_stops_game_time_and_reset_undoes_it()
    {
        using var harness = new EngineHarness();
        harness.Framework.PauseGame();
        harness.Step(2);
        Assert.Equal(0f, harness.Engine.Clock.Time);
        // Unscaled time still moves by two steps, which tells a paused clock from an engine that
        // never stepped. The 5 is the number of decimal places compared.
        Assert.Equal(2 * EngineHarness.Dt, harness.Engine.Clock.UnscaledTime, 5);

        harness.Framework.ResetNormalGameSpeed();
        harness.Step();
        Assert.Equal(EngineHarness.Dt, harness.Engine.Clock.Time, 5);
    }

    [Fact]
    public void Modules_update_in_priority_order_whatever_the_order_added()
    {
        using var dir = new TempDirectory();
        var procedures = new ProcedureMachine();
        var settings = new SettingStore(dir.File("settings.json"));
        var nodes = new DataNodeTree();
        var hub = new EventHub();
        using var harness = new EngineHarness(procedures, settings, nodes, hub);

        // The harness got procedures first and the hub last, so this order can't come from the
        // order of adding.
        Assert.Equal<FrameworkModule>([hub, settings, nodes, procedures], harness.Framework.Modules);
        Assert.Same(settings, harness.Framework.GetModule<SettingStore>());
        Assert.Null(harness.Framework.GetModule<FrameworkBaseTests>());
    }

    [Fact]
    public void Unsaved_settings_are_written_when_the_framework_shuts_down()
    {
        using var dir = new TempDirectory();
        string path = dir.File("settings.json");
        var settings = new SettingStore(path);
        using (var harness = new EngineHarness(settings))
        {
            settings.SetBool("Daodan", true);
            harness.Step();
        }

        // A new store on the same path sees only what reached the file, and the block above must
        // end first because its end shuts the framework down.
        Assert.True(new SettingStore(path).GetBool("Daodan"));
    }
}
