namespace Wrecktown.Game.Play;

/// <summary>Keys of the unlockable items other than skills: backdrops, weathers, cities and the reset.</summary>
public static class UnlockKeys
{
    public const string CityBtn = "CityBtn";
    public const string NightBtn = "NightBtn";
    public const string ForestBtn = "ForestBtn";
    public const string MountainBtn = "MountainBtn";
    public const string NullBtn = "NullBtn";
    public const string RainBtn = "RainBtn";
    public const string SnowBtn = "SnowBtn";
    public const string City01 = "city01";
    public const string City02 = "city02";
    public const string City03 = "city03";
    public const string City04 = "city04";
    public const string City05 = "city05";

    /// <summary>The reward name of a city reset; no flag is stored for it.</summary>
    public const string ResetForm = "ResetForm";

    /// <summary>The backdrop buttons, unlocked from the start first.</summary>
    public static readonly IReadOnlyList<string> Backdrops = [CityBtn, NightBtn, ForestBtn, MountainBtn];

    /// <summary>The weather buttons, clear weather first.</summary>
    public static readonly IReadOnlyList<string> Weathers = [NullBtn, RainBtn, SnowBtn];

    /// <summary>The cities of the city selection in order.</summary>
    public static readonly IReadOnlyList<string> Cities = [City01, City02, City03, City04, City05];

    /// <summary>Items set true each time the play screen opens (without an explicit save).</summary>
    public static readonly IReadOnlyList<string> UnlockedOnPlayScreenOpen = ["Daodan", "Chuxu", "Shandian", NullBtn, CityBtn];
}
