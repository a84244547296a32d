/*
 * Pins the exact asset paths and two constants as literal strings, so a changed folder, extension
 * or key shows up as a failed comparison. The theory routes each case by its kind to one path
 * method, and the fact compares the constants directly.
 */
using Wrecktown.Game.Core;

namespace Wrecktown.Game.Tests.Core;

public class AssetUtilityTests
{
    /// <summary>
    /// An empty name is not refused: the music case yields a path ending in "/.ogg". The flag
    /// reaches only the config and table methods, where it selects .bytes over .txt.
    /// </summary>
    [Theory]
    [InlineData("config", "DefaultConfig", false, "Assets/GameMain/Configs/DefaultConfig.txt")]
    [InlineData("config", "DefaultConfig", true, "Assets/GameMain/Configs/DefaultConfig.bytes")]
    [InlineData("table", "UIForm", false, "Assets/GameMain/DataTables/UIForm.txt")]
    [InlineData("table", "Scene", true, "Assets/GameMain/DataTables/Scene.bytes")]
    [InlineData("music", "", false, "Assets/GameMain/Music/.ogg")]
    [InlineData("sound", "Explosion", false, "Assets/GameMain/Sounds/Explosion.ogg")]
    [InlineData("uisound", "Click", false, "Assets/GameMain/UI/UISounds/Click.ogg")]
    [InlineData("scene", "Menu", false, "Assets/GameMain/Scenes/Menu.scene")]
    [InlineData("form", "GameForm", false, "Assets/GameMain/UI/UIForms/GameForm.form")]
    public void Paths_substitute_the_name_without_validation(string kind, string name, bool fromBytes, string expected)
    {
        // Forms take the default arm, so a misspelt kind would be tested as a form path.
        string actual = kind switch
        {
            "config" => AssetUtility.GetConfigAsset(name, fromBytes),
            "table" => AssetUtility.GetDataTableAsset(name, fromBytes),
            "music" => AssetUtility.GetMusicAsset(name),
            "sound" => AssetUtility.GetSoundAsset(name),
            "uisound" => AssetUtility.GetUISoundAsset(name),
            "scene" => AssetUtility.GetSceneAsset(name),
            _ => AssetUtility.GetUIFormAsset(name),
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Contact_customer_service_sends_its_own_host_name()
    {
        Assert.Equal("ShowContact", Constant.AdMethodName.ContactCustomerService);
        // The setting key is a format string; filling in "Music" must give the complete key.
        Assert.Equal("Setting.MusicVolume", string.Format(System.Globalization.CultureInfo.InvariantCulture, Constant.Setting.SoundGroupVolume, "Music"));
    }
}
