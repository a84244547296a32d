/*
 * Runs short scripts against an engine without a game and checks in which frame they end, with
 * what failure, and which line they had not reached. Each frame calls BeforeFrame, where the
 * runner carries out commands, and then steps the engine by a fixed 0.1 s, so script seconds turn
 * into exact frame numbers. The first theory goes through Play, which also makes nodes appear or
 * lines be logged at chosen frames; the second cuts scripts off after a set number of frames.
 */
using Wrecktown.Desktop.Automation;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Input;
using Wrecktown.Engine.Loop;

namespace Wrecktown.Desktop.Tests.Automation;

/// <summary>The script runner against a bare engine stepped at 0.1 s: waits on conditions, timeouts in script time, the end.</summary>
public sealed class ScriptRunnerTests : IDisposable
{
    private const float Dt = 0.1f;

    /// <summary>
    /// The engine and the runner share this one input, so what a script presses is what the engine
    /// reads.
    /// </summary>
    private readonly ScriptedInput m_Input = new();
    private readonly GameEngine m_Engine;
    private ScriptRunner? m_Runner;

    public ScriptRunnerTests() => m_Engine = new GameEngine(m_Input);

    public void Dispose() => m_Runner?.Detach();

    /// <summary>Plays the script; at the start of the given frames runs the actions (a node appears, a line is logged).</summary>
    private (int Frames, string? Failure) Play(string script, Dictionary<int, Action> at, int maxFrames = 100)
    {
        m_Runner = new ScriptRunner(ScriptParser.Parse(script), m_Engine, m_Input);
        for (int frame = 1; frame <= maxFrames; frame++)
        {
            // The action runs before the runner looks, so a node created at frame 4 is seen by the
            // script in frame 4.
            if (at.TryGetValue(frame, out var action))
            {
                action();
            }

            m_Runner.BeforeFrame();
            // Checked before the step, so a script that fails on its first command ends in frame 1
            // with no engine time passed.
            if (m_Runner.Failure != null || m_Runner.QuitRequested || m_Runner.Finished)
            {
                return (frame, m_Runner.Failure);
            }

            m_Engine.Step(Dt);
        }

        return (maxFrames, m_Runner.Failure);
    }

    /// <summary>
    /// A wait begun in frame 1 with a limit of 0.5 s fails in frame 6, five steps of 0.1 s later,
    /// before the node due at frame 9. A log line that has satisfied one wait does not satisfy the
    /// next, so the repeated wait needs the second logging at frame 7; an unmatched line logged
    /// just before it still counts, as the row with 'first' shows.
    /// </summary>
    public static TheoryData<string, string, int, string?> Waits => new()
    {
        // script, what happens when, the frame the script ends in, its failure
        { "wait-until-node Target active\nquit\n", "node@4", 4, null },
        { "wait-until-node Target active 0.5\nquit\n", "node@9", 6, "script: line 1: node 'Target' not active within 0.5 s (it is absent)" },
        { "wait-until-node Target inactive\nquit\n", "inactive@3", 3, null },
        { "wait-until-node Target absent\nquit\n", "", 1, null },
        { "wait-until-log Loaded the city 3.\nquit\n", "log@5", 5, null },
        { "wait-until-log Loaded the city 0.3\nquit\n", "log@5", 4, "script: line 1: no log line containing 'Loaded the city' within 0.3 s" },
        { "wait-until-log Loaded the city\nwait-until-log first\nquit\n", "log@5", 5, null },
        { "wait-until-log Loaded the city\nwait-until-log Loaded the city 0.3\nquit\n", "log@5", 8, "script: line 2: no log line containing 'Loaded the city' within 0.3 s" },
        { "wait-until-log Loaded the city\nwait-until-log Loaded the city\nquit\n", "log@5 log@7", 7, null },
        { "wait-until-node Target sideways\n", "", 1, "script: line 1: wait-until-node takes active, inactive or absent, not 'sideways'" },
        { "wait-until-node Target active soon\n", "", 1, "script: line 1: wait-until-node takes seconds above 0 as its last argument, not 'soon'" },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Wait_until_proceeds_in_the_frame_its_condition_holds_and_times_out_in_script_time(string script, string events, int endFrame, string? failure)
    {
        var at = new Dictionary<int, Action>();
        foreach (var e in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (what, frame) = (e.Split('@')[0], int.Parse(e.Split('@')[1], System.Globalization.CultureInfo.InvariantCulture));
            // Entries are keyed by frame, so a second event for the same frame would replace the
            // first.
            at[frame] = what switch
            {
                "node" => () => m_Engine.Scenes.StartupScene.CreateNode("Target"),
                "inactive" => () => m_Engine.Scenes.StartupScene.CreateNode("Target").SetActive(false),
                _ => () =>
                {
                    // Logged ahead of the city line on purpose: the row that waits for 'first'
                    // after the city needs a line older than the one already matched.
                    Log.Info("the first line");
                    Log.Info("Loaded the city 3.");
                },
            };
        }

        var (frames, actual) = Play(script, at);
        Assert.Equal(failure, actual);
        Assert.Equal(endFrame, frames);
    }

    public static TheoryData<string, int, int?> Ends => new()
    {
        // script, frames the game runs, the line not reached (a command never run, or the last one cut short)
        { "wait 5\nexpect-node NoSuchNode active\n", 30, 2 },
        { "frames 100\n", 30, 1 },
        { "wait-until-node NoSuchNode active 60\nquit\n", 30, 2 },
        { "wait-until-node NoSuchNode active 60\n", 30, 1 },
        { "click 10 10\nframes 1\nquit\n", 1, 2 },
        { "frames 2\nquit\nexpect-node Nope active\n", 30, null },
        { "frames 2\nexpect-node Nope absent\n", 30, null },
        { "frames 2\nwait 1\n", 30, null },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_script_stopped_with_commands_left_names_the_first_line_not_reached(string script, int frames, int? line)
    {
        m_Runner = new ScriptRunner(ScriptParser.Parse(script), m_Engine, m_Input);
        // Only a quit ends the loop early; a script that has run out of commands keeps being
        // called, as in a game that plays on.
        for (int i = 0; i < frames && !m_Runner.QuitRequested; i++)
        {
            m_Runner.BeforeFrame();
            m_Engine.Step(Dt);
        }

        // Being cut short is not a failure in itself; it shows only in NotReachedLine.
        Assert.Null(m_Runner.Failure);
        Assert.Equal(line, m_Runner.NotReachedLine);
    }
}
