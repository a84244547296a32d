using Wrecktown.Desktop.Rendering;
using Wrecktown.Engine.Diagnostics;

namespace Wrecktown.Desktop.Hosting;

/// <summary>
/// How the window draws: 4x multisampling and the sun's shadows. Resolved once, from <c>--msaa</c> and
/// <c>--shadows</c> with <c>WRECKTOWN_MSAA</c> and <c>WRECKTOWN_SHADOWS</c> as fallbacks; the game, its window
/// benchmarks and the window tests all draw with what it gives.
/// </summary>
internal sealed record GraphicsSettings
{
    public const string MsaaVariable = "WRECKTOWN_MSAA";
    public const string ShadowsVariable = "WRECKTOWN_SHADOWS";

    /// <summary>The window asks for 4x multisampling.</summary>
    public bool Multisample { get; init; }

    /// <summary>The sun casts shadows.</summary>
    public bool Shadows { get; init; } = true;

    /// <summary>Neither the command line nor the environment chose the multisampling: the machine decided it.</summary>
    public bool MultisampleByMachine { get; init; }

    /// <summary>
    /// The command line's choice where made, otherwise the environment's ("1" or "0"), otherwise the machine's: a
    /// CPU rasteriser spends as long on 4x multisampling as on the rest of the frame, and without a GPU device Mesa
    /// falls back to one, so multisampling is on only with a GPU device.
    /// </summary>
    public static GraphicsSettings Resolve(bool? msaa, bool? shadows, Func<string, string?>? environment = null, Func<bool>? hasGpu = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        bool? msaaFromEnv = environment(MsaaVariable) switch { "0" => false, "1" => true, _ => null };
        bool? chosen = msaa ?? msaaFromEnv;
        return new GraphicsSettings
        {
            Multisample = chosen ?? (hasGpu ?? GraphicsProbe.HasGpuDevice)(),
            MultisampleByMachine = chosen == null,
            Shadows = shadows ?? environment(ShadowsVariable) != "0",
        };
    }

    /// <summary>Says once, at start-up, when the machine turned multisampling off.</summary>
    public void LogChoice()
    {
        if (MultisampleByMachine && !Multisample)
        {
            Log.Info("No GPU device: the window draws without multisampling.");
        }
    }
}
