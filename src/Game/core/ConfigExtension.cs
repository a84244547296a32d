using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Configs;

namespace Wrecktown.Game.Core;

/// <summary>Starting config loads by config name.</summary>
public static class ConfigExtension
{
    /// <summary>
    /// Starts loading the config <paramref name="configName"/> from its text or bytes asset with the config priority;
    /// the result arrives later as a load event with the user data. An empty name logs a warning and starts nothing.
    /// </summary>
    public static void LoadConfig(this ConfigTable configTable, string configName, bool fromBytes, object? userData)
    {
        ArgumentNullException.ThrowIfNull(configTable);
        if (string.IsNullOrEmpty(configName))
        {
            Log.Warning("Config name is invalid.");
            return;
        }

        configTable.LoadConfig(configName, AssetUtility.GetConfigAsset(configName, fromBytes), Constant.AssetPriority.ConfigAsset, userData);
    }
}
