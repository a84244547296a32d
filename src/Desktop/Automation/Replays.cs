using Wrecktown.Desktop.Hosting;
using Wrecktown.Framework.Settings;

namespace Wrecktown.Desktop.Automation;

/// <summary>Setting a recorded or replayed run up: what a recording starts from, and what a replay needs first.</summary>
internal static class Replays
{
    /// <summary>A new recording of the run the options describe, starting from the data directory's settings.</summary>
    public static Recording Start(DesktopOptions options, string dataDir)
    {
        string settings = Path.Combine(dataDir, SettingStore.FileName);
        return new Recording
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            FixedDt = options.FixedDt,
            Ads = options.Ads,
            SimulatedRewards = options.SimulatedRewards,
            Multisample = options.Graphics.Multisample,
            Shadows = options.Graphics.Shadows,
            StartSettings = File.Exists(settings) ? File.ReadAllText(settings) : null,
        };
    }

    /// <summary>
    /// Reads the recording and puts its starting settings into the data directory. A directory that already holds
    /// other settings is refused (a replay must never write over a player's unlocks); null after saying why.
    /// </summary>
    public static Recording? Prepare(string path, string dataDir)
    {
        Recording recording;
        try
        {
            recording = Recording.Parse(File.ReadAllText(path));
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"replay: can not read '{path}': {e.Message}");
            return null;
        }

        string settings = Path.Combine(dataDir, SettingStore.FileName);
        if (File.Exists(settings))
        {
            if (File.ReadAllText(settings) != recording.StartSettings)
            {
                Console.Error.WriteLine($"replay: '{dataDir}' already holds other settings; replay into an empty folder given with --data-dir.");
                return null;
            }
        }
        else if (recording.StartSettings != null)
        {
            File.WriteAllText(settings, recording.StartSettings);
        }

        return recording;
    }

    /// <summary>The run the recording was made with: its window, time step, advertisements and length.</summary>
    public static DesktopOptions OptionsFor(DesktopOptions options, Recording recording) => options with
    {
        Width = recording.Width,
        Height = recording.Height,
        SizeGiven = true,
        Fullscreen = recording.Fullscreen,
        FixedDt = recording.FixedDt,
        Ads = recording.Ads,
        SimulatedRewards = recording.SimulatedRewards,
        Frames = checked((int)recording.Frames),
        Graphics = options.Graphics with { Multisample = recording.Multisample, Shadows = recording.Shadows },
        Script = null,
    };
}
