namespace Wrecktown.Desktop.Automation;

/// <summary>A script line that cannot be parsed or whose expectation failed.</summary>
internal sealed class ScriptException(int line, string message) : Exception($"script: line {line}: {message}")
{
    public int Line { get; } = line;
}
