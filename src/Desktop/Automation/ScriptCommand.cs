namespace Wrecktown.Desktop.Automation;

/// <summary>One line of an automation script: the verb, its arguments and the line number for messages.</summary>
internal sealed record ScriptCommand(int Line, string Verb, IReadOnlyList<string> Args, string Rest);
