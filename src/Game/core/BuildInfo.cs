namespace Wrecktown.Game.Core;

/// <summary>The build information built into the game, read from JSON whose member names are these property names.</summary>
public sealed class BuildInfo
{
    public string GameVersion { get; set; } = string.Empty;

    public int InternalGameVersion { get; set; }

    public string CheckVersionUrl { get; set; } = string.Empty;

    public string StandaloneAppUrl { get; set; } = string.Empty;

    public string IosAppUrl { get; set; } = string.Empty;

    public string AndroidAppUrl { get; set; } = string.Empty;
}
