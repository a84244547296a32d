using Wrecktown.Engine.UI;
using Wrecktown.Game.Core;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Play;

/// <summary>
/// The right-hand panel's toggle and the weather and backdrop switches, bound as click actions in the layout.
/// Neither choice is stored: the scene's nodes keep it until it changes again or the scene loads anew.
/// </summary>
public sealed partial class GameForm
{
    /// <summary>Name of the node holding the rain and snow effects.</summary>
    public const string WeatherName = "Weather";

    /// <summary>Name of the node whose image shows the backdrop behind the city.</summary>
    public const string BackdropName = "BG";

    /// <summary>Music of the clear and the snowy weather, the one the play procedure starts with.</summary>
    public const int DryMusicId = 1;

    /// <summary>Music of the rain.</summary>
    public const int RainMusicId = 2;

    /// <summary>The backdrop pictures, set in the layout: night, forest, city, mountain.</summary>
    public Sprite[] BackGroud = [];

    /// <summary>Toggle of the right-hand panel: opening it shows an interstitial, closing it shows none.</summary>
    public void OpenRightPanel()
    {
        if (isOpenRightPanel)
        {
            RightButtonPanel?.SetActive(false);
            isOpenRightPanel = false;
            return;
        }

        RightButtonPanel?.SetActive(true);
        isOpenRightPanel = true;
        GameEntry.Ad!.ShowInterstitialAd();
    }

    /// <summary>Clear weather: no rain, no snow, music 1.</summary>
    public void WeatherNull() => SetWeather(rain: false, snow: false, DryMusicId);

    /// <summary>Rain alone, music 2.</summary>
    public void WeatherRain() => SetWeather(rain: true, snow: false, RainMusicId);

    /// <summary>Snow alone, music 1.</summary>
    public void WeatherSnow() => SetWeather(rain: false, snow: true, DryMusicId);

    public void NightBg() => SetBackdrop(0);

    public void ForestBg() => SetBackdrop(1);

    public void CityBg() => SetBackdrop(2);

    public void MountainBg() => SetBackdrop(3);

    private void SetWeather(bool rain, bool snow, int musicId)
    {
        var weather = Engine.Scenes.Find(WeatherName);
        weather?.FindChild("Rain")?.SetActive(rain);
        weather?.FindChild("Snow")?.SetActive(snow);
        GameEntry.Sound!.PlayMusic(musicId);
    }

    private void SetBackdrop(int index)
    {
        var image = Engine.Scenes.Find(BackdropName)?.GetBehaviour<Image>();
        if (image != null && index < BackGroud.Length)
        {
            image.Sprite = BackGroud[index];
        }
    }

    /// <summary>
    /// Shows on the buttons what is chosen now: the missile (selected on every opening), and the weather and backdrop
    /// the scene shows, which stay as they were when the form was last open unless the scene was loaded anew.
    /// </summary>
    private void ShowChoices()
    {
        CommonButton.ShowSelected(AllSkill, SkillCatalog.Daodan);
        var weather = Engine.Scenes.Find(WeatherName);
        string weatherKey = weather?.FindChild("Rain")?.ActiveSelf == true ? UnlockKeys.RainBtn
            : weather?.FindChild("Snow")?.ActiveSelf == true ? UnlockKeys.SnowBtn
            : UnlockKeys.NullBtn;
        CommonButton.ShowSelected(RightButtonPanel, weatherKey, CommonButton.WeatherTag);

        string? shown = Engine.Scenes.Find(BackdropName)?.GetBehaviour<Image>()?.Sprite?.AssetPath;
        for (int i = 0; i < BackGroud.Length && i < BackdropButtons.Length; i++)
        {
            if (BackGroud[i].AssetPath == shown)
            {
                CommonButton.ShowSelected(RightButtonPanel, BackdropButtons[i], CommonButton.BackdropTag);
            }
        }
    }

    /// <summary>The button of each picture of <see cref="BackGroud"/>, in the same order.</summary>
    private static readonly string[] BackdropButtons = [UnlockKeys.NightBtn, UnlockKeys.ForestBtn, UnlockKeys.CityBtn, UnlockKeys.MountainBtn];
}
