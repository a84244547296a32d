using System.Globalization;

namespace Wrecktown.Game.Core;

/// <summary>Turns short asset names into the asset paths the loader serves.</summary>
public static class AssetUtility
{
    /// <summary>Extension of code-built scenes in the asset catalogue.</summary>
    public const string SceneExtension = ".scene";

    /// <summary>Extension of code-built form layouts in the asset catalogue.</summary>
    public const string FormExtension = ".form";

    public static string GetConfigAsset(string assetName, bool fromBytes) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/GameMain/Configs/{0}.{1}", assetName, fromBytes ? "bytes" : "txt");

    public static string GetDataTableAsset(string assetName, bool fromBytes) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/GameMain/DataTables/{0}.{1}", assetName, fromBytes ? "bytes" : "txt");

    public static string GetSceneAsset(string assetName) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/GameMain/Scenes/{0}" + SceneExtension, assetName);

    public static string GetMusicAsset(string assetName) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/GameMain/Music/{0}.ogg", assetName);

    public static string GetSoundAsset(string assetName) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/GameMain/Sounds/{0}.ogg", assetName);

    public static string GetUIFormAsset(string assetName) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/GameMain/UI/UIForms/{0}" + FormExtension, assetName);

    public static string GetUISoundAsset(string assetName) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/GameMain/UI/UISounds/{0}.ogg", assetName);

    /// <summary>Extension of code-built object templates (the disasters) in the asset catalogue.</summary>
    public const string ObjectTemplateExtension = ".template";

    public static string GetTemplateAsset(string assetName) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/GameMain/Templates/{0}" + ObjectTemplateExtension, assetName);
}
