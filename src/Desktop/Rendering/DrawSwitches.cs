namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// WRECKTOWN_DEBRIS_DRAW turns the savings of the settled world's drawing off one by one, to compare them on one build
/// (a comma list): "unordered" leaves baked debris in the order it came to rest and moving debris in the order it was gathered, "faced" bakes boxes from a vertex per
/// face corner with its normal, "groundfirst" draws the ground before what lies on it. Read once.
/// </summary>
internal static class DrawSwitches
{
    public const string Variable = "WRECKTOWN_DEBRIS_DRAW";

    private static readonly string s_Value = Environment.GetEnvironmentVariable(Variable) ?? string.Empty;

    public static bool Unordered { get; } = Has("unordered");

    public static bool Faced { get; } = Has("faced");

    public static bool GroundFirst { get; } = Has("groundfirst");

    private static bool Has(string name)
    {
        foreach (var part in s_Value.Split(','))
        {
            if (part.Trim() == name)
            {
                return true;
            }
        }

        return false;
    }
}
