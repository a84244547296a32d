namespace Wrecktown.Desktop.Hosting;

/// <summary>The parsed command line.</summary>
internal sealed record DesktopOptions
{
    public bool Headless { get; init; }

    public float? FixedDt { get; init; }

    public int? Frames { get; init; }

    public string? DataDir { get; init; }

    public string? Script { get; init; }

    public string? Screenshot { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>"--window" was given: the remembered window size and full screen do not apply.</summary>
    public bool SizeGiven { get; init; }

    public bool Fullscreen { get; init; }

    public AdsMode Ads { get; init; } = AdsMode.Interactive;

    public bool SimulatedRewards { get; init; }

    /// <summary>A benchmark scenario's name; a city view is in <see cref="View"/> instead.</summary>
    public string? Bench { get; init; }

    /// <summary>"--bench view:...": a city shown without the menus, the window reporting its frame times.</summary>
    public ViewRequest? View { get; init; }

    /// <summary>Multisampling and shadows, from --msaa and --shadows or their environment variables.</summary>
    public GraphicsSettings Graphics { get; init; } = new();

    /// <summary>"--record FILE": the run's input, window size, time step and seeds are written there at its end.</summary>
    public string? Record { get; init; }

    /// <summary>"--replay FILE": the run plays a recording back instead of taking input.</summary>
    public string? Replay { get; init; }

    /// <summary>Folder to draw the city pictures into; the run then does only that.</summary>
    public string? RenderCities { get; init; }
}
