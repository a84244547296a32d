namespace Wrecktown.Engine.Loop;

/// <summary>Target frame rate and quality level. Read by the desktop host; set by the game.</summary>
public sealed class EngineSettings
{
    /// <summary>The engine's quality levels, lowest first.</summary>
    public static readonly IReadOnlyList<string> QualityNames = ["Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic"];

    /// <summary>Frames per second to aim for; 0 or less means unlimited.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Index into <see cref="QualityNames"/>.</summary>
    public int QualityLevel { get; private set; } = QualityNames.Count - 1;

    /// <summary>Raised when the quality level changes, with the flag for applying expensive changes at once.</summary>
    public event Action<int, bool>? QualityChanged;

    /// <summary>Sets the quality level, clamped to the known levels.</summary>
    public void SetQualityLevel(int level, bool applyExpensiveChanges)
    {
        level = Math.Clamp(level, 0, QualityNames.Count - 1);
        QualityLevel = level;
        QualityChanged?.Invoke(level, applyExpensiveChanges);
    }
}
