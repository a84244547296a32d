using System.Text.Json;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.Core;

/// <summary>
/// The data built into the game and read before anything is loaded: the build information (JSON) and the default
/// dictionary (XML). The launch procedure parses the build information first and the dictionary last, once each.
/// </summary>
public sealed class BuiltinDataComponent : Behaviour
{
    /// <summary>Manifest name of the built-in build information.</summary>
    public const string BuildInfoResourceName = "Wrecktown.Game.BuildInfo.json";

    /// <summary>Manifest name of the built-in default dictionary.</summary>
    public const string DefaultDictionaryResourceName = "Wrecktown.Game.DefaultDictionary.xml";

    private string? m_BuildInfoTextAsset = ReadResource(BuildInfoResourceName);
    private string? m_DefaultDictionaryTextAsset = ReadResource(DefaultDictionaryResourceName);
    private BuildInfo? m_BuildInfo;

    /// <summary>The parsed build information, or null before <see cref="InitBuildInfo"/> or when it failed.</summary>
    public BuildInfo? BuildInfo => m_BuildInfo;

    /// <summary>The build-information text; may be absent.</summary>
    public string? BuildInfoText
    {
        get => m_BuildInfoTextAsset;
        internal set => m_BuildInfoTextAsset = value;
    }

    /// <summary>The default dictionary text; may be absent.</summary>
    public string? DefaultDictionaryText
    {
        get => m_DefaultDictionaryTextAsset;
        internal set => m_DefaultDictionaryTextAsset = value;
    }

    /// <summary>Parses the build information. Main thread, from the launch procedure.</summary>
    public void InitBuildInfo()
    {
        if (string.IsNullOrEmpty(m_BuildInfoTextAsset))
        {
            Log.Info("Build info can not be found or empty.");
            return;
        }

        try
        {
            m_BuildInfo = JsonSerializer.Deserialize(m_BuildInfoTextAsset, BuildInfoJson.Default.BuildInfo);
        }
        catch (JsonException)
        {
            // Text that is not JSON counts as giving no object.
            m_BuildInfo = null;
        }

        if (m_BuildInfo == null)
        {
            Log.Warning("Parse build info failure.");
        }
    }

    /// <summary>Parses the default dictionary for the current language. Main thread, from the launch procedure, after the language is set.</summary>
    public void InitDefaultDictionary()
    {
        if (string.IsNullOrEmpty(m_DefaultDictionaryTextAsset))
        {
            Log.Info("Default dictionary can not be found or empty.");
            return;
        }

        var store = GameEntry.Localization;
        if (store == null)
        {
            Log.Warning("Parse default dictionary failure.");
            return;
        }

        if (store.Helper == null)
        {
            store.SetHelper(new XmlLocalizationHelper());
        }

        if (!store.ParseDictionary(m_DefaultDictionaryTextAsset))
        {
            Log.Warning("Parse default dictionary failure.");
        }
    }

    private static string? ReadResource(string name)
    {
        using var stream = typeof(BuiltinDataComponent).Assembly.GetManifestResourceStream(name);
        if (stream == null)
        {
            return null;
        }

        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
