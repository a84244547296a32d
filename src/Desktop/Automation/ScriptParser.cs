/*
 * Turns script text into commands for ScriptRunner, checking only the verb and the argument count.
 * Argument values stay text, so a malformed number fails only when the runner executes that
 * command. The first bad line throws, so no partial list is returned.
 */
using System.Globalization;

namespace Wrecktown.Desktop.Automation;

/// <summary>Reads a script: one command a line, '#' starts a comment line, blank lines are skipped.</summary>
internal static class ScriptParser
{
    /// <summary>
    /// Inclusive argument counts by case-sensitive verb; int.MaxValue leaves free text unbounded. A
    /// new verb needs an entry here and a case in ScriptRunner.Execute, or one of them rejects it
    /// as unknown.
    /// </summary>
    private static readonly Dictionary<string, (int Min, int Max)> s_Arity = new()
    {
        ["wait"] = (1, 1), ["frames"] = (1, 1), ["click"] = (2, 2), ["press"] = (2, 2), ["move"] = (2, 2),
        ["release"] = (0, 0), ["click-node"] = (1, 1), ["hold-node"] = (2, 2), ["tap-world"] = (3, 3),
        ["key"] = (1, 1), ["screenshot"] = (1, 1), ["expect-log"] = (1, int.MaxValue),
        ["expect-node"] = (2, 2), ["expect-no-log"] = (1, int.MaxValue), ["expect-quiet"] = (0, 0), ["expect-setting"] = (2, int.MaxValue), ["quit"] = (0, 0),
        ["wait-until-log"] = (1, int.MaxValue), ["wait-until-node"] = (2, 3),
    };

    /// <summary>Parses the text; a line with an unknown verb or the wrong number of arguments is an error.</summary>
    public static List<ScriptCommand> Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            int space = line.IndexOf(' ', StringComparison.Ordinal);
            string verb = space < 0 ? line : line[..space];
            // Keeps the spacing inside the text, which log expectations match exactly, while args
            // drops repeated spaces: "expect-log a  b" gives rest "a  b" and args "a", "b".
            string rest = space < 0 ? string.Empty : line[(space + 1)..].Trim();
            var args = rest.Length == 0 ? [] : rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (!s_Arity.TryGetValue(verb, out var arity))
            {
                throw new ScriptException(i + 1, $"unknown command '{verb}'");
            }

            if (args.Length < arity.Min || args.Length > arity.Max)
            {
                throw new ScriptException(i + 1, $"'{verb}' takes {(arity.Min == arity.Max ? arity.Min.ToString(CultureInfo.InvariantCulture) : $"at least {arity.Min}")} argument(s)");
            }

            // Skipped lines still advance i, so the number matches the script's own one-based
            // line.
            commands.Add(new ScriptCommand(i + 1, verb, args, rest));
        }

        return commands;
    }
}
