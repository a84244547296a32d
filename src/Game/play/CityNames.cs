namespace Wrecktown.Game.Play;

/// <summary>The five cities by the names the player reads on their cards.</summary>
public static class CityNames
{
    /// <summary>In the order of <see cref="UnlockKeys.Cities"/>.</summary>
    public static readonly IReadOnlyList<string> All = ["Downtown", "Harbour", "Desert town", "Snow village", "Neon city"];

    /// <summary>The name of city <paramref name="cityNum"/> (1 to 5).</summary>
    public static string Of(int cityNum) => All[cityNum - 1];

    /// <summary>The name of the city whose unlock key is <paramref name="key"/> ("city01" … "city05"), or null.</summary>
    public static string? OfKey(string key)
    {
        for (int i = 0; i < UnlockKeys.Cities.Count; i++)
        {
            if (UnlockKeys.Cities[i] == key)
            {
                return All[i];
            }
        }

        return null;
    }
}
