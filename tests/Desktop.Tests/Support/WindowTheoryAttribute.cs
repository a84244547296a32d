namespace Wrecktown.Desktop.Tests.Support;

/// <summary>A table of cases that need a real window: skipped without a display, unless CI requires one.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!GameProcess.HasDisplay && !GameProcess.DisplayRequired)
        {
            Skip = "No display: window tests need X (run under xvfb-run).";
        }
    }
}
