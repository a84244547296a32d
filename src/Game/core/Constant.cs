namespace Wrecktown.Game.Core;

/// <summary>The game's fixed keys: settings, data nodes, procedure data, host method names and load priorities.</summary>
public static class Constant
{
    /// <summary>Persistent settings keys.</summary>
    public static class Setting
    {
        public const string Language = "Setting.Language";
        public const string QualityLevel = "Setting.QualityLevel";
        public const string SoundGroupMuted = "Setting.{0}Muted";
        public const string SoundGroupVolume = "Setting.{0}Volume";
        public const string MusicMuted = "Setting.MusicMuted";
        public const string MusicVolume = "Setting.MusicVolume";
        public const string SoundMuted = "Setting.SoundMuted";
        public const string SoundVolume = "Setting.SoundVolume";
        public const string UISoundMuted = "Setting.UISoundMuted";
        public const string UISoundVolume = "Setting.UISoundVolume";
    }

    /// <summary>Paths in the data-node tree (not persisted).</summary>
    public static class DataNode
    {
        public const string CityNum = "DataNode.CityNum";
        public const string CurrentSkill = "DataNode.CurrentSkill";

        /// <summary>The skill the new-skill offer proposes, set just before the offer opens.</summary>
        public const string NextSkill = "NextSkill";
    }

    /// <summary>Named data slots of the procedure machine.</summary>
    public static class ProcedureData
    {
        public const string NextSceneId = "NextSceneId";
        public const string GameMode = "GameMode";
    }

    /// <summary>Names of the host layer's methods.</summary>
    public static class AdMethodName
    {
        public const string GetAppType = "GetAppType";
        public const string AllowEngineQuit = "AllowEngineQuit";
        public const string ShowFullScreenAd = "ShowFullScreenAd";
        public const string ShowRewardedVideoAd = "ShowRewardedVideoAd";
        public const string ShowInterstitialAd = "ShowInterstitialAd";
        public const string ShowBannerAd = "ShowBannerAd";
        public const string MoreWonderful = "MoreWonderful";
        public const string ContactCustomerService = "ShowContact";
        public const string GetAppLanguage = "GetAppLanguage";
        public const string Quit = "Quit";
    }

    /// <summary>Load priorities handed to the asset loader, sound player and form manager.</summary>
    public static class AssetPriority
    {
        public const int ConfigAsset = 100;
        public const int DataTableAsset = 100;
        public const int MusicAsset = 20;
        public const int SceneAsset = 0;
        public const int SoundAsset = 30;
        public const int UIFormAsset = 50;
        public const int UISoundAsset = 30;
    }
}
