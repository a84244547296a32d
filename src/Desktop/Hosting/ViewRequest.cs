namespace Wrecktown.Desktop.Hosting;

/// <summary>
/// "--bench view:3:rain:night": one city (or the menu) shown without the menus, with weather, backdrop or wreck
/// options after it; the window then reports what it achieved. Parsed once with the command line.
/// </summary>
internal sealed record ViewRequest(int City, IReadOnlyList<string> Options)
{
    /// <summary>The city number that stands for the menu scene.</summary>
    public const int Menu = -1;

    /// <summary>Untouched frames a wrecking view draws first, to measure its own baseline in the same minute.</summary>
    public const int DefaultUntouchedFrames = 300;

    public bool ShowsMenu => City == Menu;

    /// <summary>
    /// Frames drawn before the options that break the city ("wreck", "wreckall") are applied: 300 unless
    /// "untouched=K" says otherwise, 0 for a view that breaks nothing.
    /// </summary>
    public int UntouchedFrames
    {
        get
        {
            if (!Options.Any(IsWreck))
            {
                return 0;
            }

            foreach (var o in Options)
            {
                if (o.StartsWith("untouched=", StringComparison.Ordinal)
                    && int.TryParse(o.AsSpan("untouched=".Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int k))
                {
                    return k;
                }
            }

            return DefaultUntouchedFrames;
        }
    }

    /// <summary>Options that break the shown city; with a baseline they wait for the untouched frames.</summary>
    public static bool IsWreck(string option) => option is "wreck" or "wreckall";

    /// <summary>Parses "view", "view:N", "view:menu" and options after them; null when the text is no view request.</summary>
    public static ViewRequest? TryParse(string? bench)
    {
        if (bench == null || !bench.StartsWith("view", StringComparison.Ordinal))
        {
            return null;
        }

        var parts = bench.Split(':', StringSplitOptions.RemoveEmptyEntries);
        int city = 1;
        if (parts.Length > 1 && int.TryParse(parts[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n))
        {
            city = n;
        }
        else if (parts.Length > 1 && parts[1] == "menu")
        {
            city = Menu;
        }

        return new ViewRequest(city, parts.Skip(2).ToArray());
    }
}
