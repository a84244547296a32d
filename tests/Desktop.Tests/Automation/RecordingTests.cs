/*
 * Checks that a recording survives the trip through its text form. Scripted input is sampled
 * through InputRecorder, End writes the file, Recording.Parse reads it, and InputReplayer hands
 * the frames out again in order. One test covers the header fields and the pointer and key events,
 * another the frame times recorded when no fixed step is set. The theory feeds Parse broken texts
 * and expects a FormatException that says what is wrong.
 */
using System.Numerics;
using Wrecktown.Desktop.Automation;
using Wrecktown.Desktop.Hosting;
using Wrecktown.Desktop.Tests.Support;
using Wrecktown.Engine.Input;

namespace Wrecktown.Desktop.Tests.Automation;

/// <summary>The recording's text: what is written reads back the same, and a damaged file is refused by line.</summary>
public class RecordingTests
{
    [Fact]
    public void A_written_recording_reads_back_with_every_field()
    {
        var input = new ScriptedInput();
        var clock = new Wrecktown.Engine.Loop.GameEngine().Clock;
        var recording = new Recording
        {
            Width = 540, Height = 720, Fullscreen = true, FixedDt = 1f / 60f, Ads = AdsMode.Decline, SimulatedRewards = true,
            Multisample = true, Shadows = false, StartSettings = "{ \"city03\": true }\n",
        };
        var recorder = new InputRecorder(input, clock, recording);
        // Press and release are both queued before the first sample, yet come out on successive
        // frames: frame 0 reads pressed and held, frame 1 released.
        input.Press(new Vector2(10.25f, 20.5f));
        input.Release();
        for (int i = 0; i < 4; i++)
        {
            // The keys go in just before the third sample, so they belong to frame 2; the empty
            // list expected for frame 3 shows that a key press lasts one frame.
            if (i == 2)
            {
                input.PressKey(Key.Escape);
                input.PressKey(Key.F12);
            }

            recorder.Sample(new InputState { ScreenSize = new Vector2(540, 720) });
        }

        string file = Path.Combine(GameProcess.TempDir(), "r.rec");
        recorder.End(4, file);
        var back = Recording.Parse(File.ReadAllText(file));

        // The step is compared without tolerance, so 1/60 has to be written with enough digits to
        // read back as the same float.
        Assert.Equal((540, 720, true, 1f / 60f, AdsMode.Decline, true), (back.Width, back.Height, back.Fullscreen, back.FixedDt!.Value, back.Ads, back.SimulatedRewards));
        Assert.Equal((true, false), (back.Multisample, back.Shadows));
        Assert.Equal(recording.StartSettings, back.StartSettings);
        // The test sets no seed itself; the entry has to be there without the caller's help.
        Assert.Equal(Recording.ShakeSeed, back.Seeds["shake"]);
        Assert.Equal(4, back.Frames);

        // Replayed, the engine sees the same four frames.
        var replayer = new InputReplayer(back);
        var seen = new List<(Vector2, bool, bool, bool, string)>();
        for (int i = 0; i < 4; i++)
        {
            var s = new InputState();
            replayer.Sample(s);
            seen.Add((s.Pointer.Position, s.Pointer.Pressed, s.Pointer.Held, s.Pointer.Released, string.Join(',', s.KeysPressed)));
            Assert.Equal(new Vector2(540, 720), s.ScreenSize);
        }

        Assert.Equal(new Vector2(10.25f, 20.5f), seen[0].Item1);
        Assert.Equal((true, true, false), (seen[0].Item2, seen[0].Item3, seen[0].Item4));
        Assert.Equal((false, false, true), (seen[1].Item2, seen[1].Item3, seen[1].Item4));
        Assert.Equal("Escape,F12", seen[2].Item5);
        Assert.Equal(string.Empty, seen[3].Item5);
    }

    [Theory]
    [InlineData("not a recording\nend 3\n", "not a recording")]
    [InlineData("wrecktown-recording 1\nsize 1280 720\n", "no 'end' line")]
    [InlineData("wrecktown-recording 1\nsize 1280\nend 3\n", "line 2")]
    [InlineData("wrecktown-recording 1\nf 3 teleport 1 2\nend 3\n", "line 2: unknown frame record 'teleport'")]
    [InlineData("wrecktown-recording 1\nf 3 k Tab\nend 3\n", "line 2")]
    [InlineData("wrecktown-recording 1\nwarp 9\nend 3\n", "line 2: unknown record 'warp'")]
    public void A_damaged_recording_is_refused_with_the_line(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => Recording.Parse(text));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_fixed_step_each_frames_time_is_recorded_and_replayed()
    {
        var engine = new Wrecktown.Engine.Loop.GameEngine();
        // With no fixed step, the time of each frame has to be stored with the frame.
        var recording = new Recording { FixedDt = null };
        var recorder = new InputRecorder(new ScriptedInput(), engine.Clock, recording);
        // The recorder stands between the engine and the scripted input, so stepping the engine is
        // what records the frames; the test never calls Sample itself.
        engine.InputBackend = recorder;
        float[] dts = [0.016f, 0.05f, 0.02f];
        foreach (float dt in dts)
        {
            engine.Step(dt);
        }

        string file = Path.Combine(GameProcess.TempDir(), "r.rec");
        recorder.End(3, file);
        var replayer = new InputReplayer(Recording.Parse(File.ReadAllText(file)));
        // Frames are numbered from zero, and the three uneven steps must come back exactly; a
        // frame without a stored time would throw at Value.
        Assert.Equal(dts, new[] { replayer.FrameDt(0)!.Value, replayer.FrameDt(1)!.Value, replayer.FrameDt(2)!.Value });
    }
}
