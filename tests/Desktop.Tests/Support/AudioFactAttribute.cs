using Raylib_cs;

namespace Wrecktown.Desktop.Tests.Support;

/// <summary>
/// A test that needs a sound device: skipped where none opens, unless WRECKTOWN_REQUIRE_AUDIO=1 (CI points ALSA at a
/// null sink, so a device always opens there).
/// </summary>
public sealed class AudioFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> s_Available = new(Probe);

    public AudioFactAttribute()
    {
        if (!Required && !s_Available.Value)
        {
            Skip = "No sound device (run with ALSA_CONFIG_PATH pointing at a null sink).";
        }
    }

    public static bool Required => Environment.GetEnvironmentVariable("WRECKTOWN_REQUIRE_AUDIO") == "1";

    private static bool Probe()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        if (ready)
        {
            Raylib.CloseAudioDevice();
        }

        return ready;
    }
}
