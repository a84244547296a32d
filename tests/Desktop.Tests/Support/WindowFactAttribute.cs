namespace Wrecktown.Desktop.Tests.Support;

/// <summary>A test that needs a real window: skipped without a display, unless CI requires one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!GameProcess.HasDisplay && !GameProcess.DisplayRequired)
        {
            Skip = "No display: window tests need X (run under xvfb-run).";
        }
    }
}
