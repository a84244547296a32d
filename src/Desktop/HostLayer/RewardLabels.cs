using Wrecktown.Engine.UI;
using Wrecktown.Game.Play;
using Wrecktown.Game.Screens;

namespace Wrecktown.Desktop.HostLayer;

/// <summary>What the desktop's video overlay calls each reward, and the picture it shows for it.</summary>
internal static class RewardLabels
{
    private static readonly Dictionary<string, string> s_Labels = new(StringComparer.Ordinal)
    {
        [SkillCatalog.Heidong] = "Black hole",
        [SkillCatalog.Yunshi] = "Meteor",
        [SkillCatalog.Hedan] = "Nuclear bomb",
        [SkillCatalog.Cili] = "Magnet",
        [SkillCatalog.Feiji] = "UFO",
        [SkillCatalog.Dizhen] = "Earthquake",
        [SkillCatalog.Chuizi] = "Hammer",
        [SkillCatalog.Jiguang] = "Laser",
        [SkillCatalog.Guaishou] = "Monster",
        [SkillCatalog.Shachong] = "Sandworm",
        [SkillCatalog.Longjuanfeng] = "Tornado",
        [SkillCatalog.Shachenbao] = "Sandstorm",
        [SkillCatalog.Chuansongmen] = "Portals",
        [SkillCatalog.Zhadan] = "Bomb",
        [SkillCatalog.Suoxiaobaozha] = "Implosion bomb",
        [UnlockKeys.City02] = CityNames.Of(2),
        [UnlockKeys.City03] = CityNames.Of(3),
        [UnlockKeys.City04] = CityNames.Of(4),
        [UnlockKeys.City05] = CityNames.Of(5),
        [UnlockKeys.RainBtn] = "Rain",
        [UnlockKeys.SnowBtn] = "Snow",
        [UnlockKeys.MountainBtn] = "Mountain",
        [UnlockKeys.ForestBtn] = "Forest",
        [UnlockKeys.NightBtn] = "Night",
        [UnlockKeys.ResetForm] = "Reset the city",
    };

    /// <summary>The card's heading for an unlock.</summary>
    public const string UnlockHeading = "WATCH THE VIDEO TO UNLOCK";

    /// <summary>The card's heading for the reset, which unlocks nothing.</summary>
    public const string ResetHeading = "WATCH THE VIDEO TO REBUILD THE CITY";

    /// <summary>The heading of the video card for this reward.</summary>
    public static string HeadingOf(string rewardName) => rewardName == UnlockKeys.ResetForm ? ResetHeading : UnlockHeading;

    /// <summary>The reward's name for people; the raw name when it is none of the game's.</summary>
    public static string LabelOf(string rewardName) => s_Labels.TryGetValue(rewardName, out var label) ? label : rewardName;

    /// <summary>The reward's picture: its own tile, the city tile for a city, the reset glyph or the video glyph.</summary>
    public static Sprite IconOf(string rewardName)
    {
        if (SkillCatalog.Find(rewardName) != null || UnlockKeys.Weathers.Contains(rewardName) || UnlockKeys.Backdrops.Contains(rewardName))
        {
            return UiStyle.Tile(rewardName);
        }

        if (UnlockKeys.Cities.Contains(rewardName))
        {
            return UiStyle.Tile(UnlockKeys.CityBtn);
        }

        return UiStyle.Icon(rewardName == UnlockKeys.ResetForm ? "Reset" : "Video");
    }
}
