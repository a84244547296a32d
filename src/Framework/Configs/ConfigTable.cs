using System.Text;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Base;
using Wrecktown.Framework.DataTables;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Pooling;
using Wrecktown.Framework.Resources;
using Wrecktown.Framework.Text;

namespace Wrecktown.Framework.Configs;

/// <summary>
/// Named config values, unique across every config loaded. A config is text (lines of four TAB-separated columns:
/// unused, name, unused, value; '#' lines and empty lines skipped) or bytes (name and value pairs, each a 7-bit byte
/// length and UTF-8, up to the end). A config with a bad line or a name already held is refused whole. Loads go
/// through the asset loader and end as <see cref="LoadConfigSuccessEventArgs"/> or <see cref="LoadConfigFailureEventArgs"/>
/// on the event hub with the requester's user data. Main thread only.
/// </summary>
public sealed class ConfigTable : FrameworkModule
{
    private static readonly UTF8Encoding s_Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private readonly Dictionary<string, ConfigValue> m_Values = new(StringComparer.Ordinal);
    private readonly LoadAssetCallbacks m_Callbacks;

    public ConfigTable()
    {
        m_Callbacks = new LoadAssetCallbacks(OnAssetLoaded, OnAssetFailed);
    }

    public override int Priority => ModulePriority.Config;

    /// <summary>Number of entries.</summary>
    public int Count => m_Values.Count;

    /// <summary>Starts loading a config from an asset; returns at once, the outcome arrives as an event in a later frame.</summary>
    public void LoadConfig(string configName, string configAssetName, int priority, object? userData)
    {
        ArgumentException.ThrowIfNullOrEmpty(configName);
        ArgumentException.ThrowIfNullOrEmpty(configAssetName);
        var loader = Framework?.GetModule<AssetLoader>()
            ?? throw new InvalidOperationException("Loading a config needs the asset loader in the framework.");
        loader.LoadAsset(configAssetName, priority, m_Callbacks, new LoadRequest(configName, userData));
    }

    /// <summary>
    /// Parses config data (text or bytes) at once and adds its entries; false (with the warnings the table logs)
    /// when the config is refused, in which case nothing of it is added.
    /// </summary>
    public bool ParseConfig(string configName, object configData) => TryParse(configName, configData, out _);

    /// <summary>Adds one entry; false when the name is empty or already held.</summary>
    public bool AddConfig(string configName, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return !string.IsNullOrEmpty(configName) && m_Values.TryAdd(configName, ConfigValue.FromString(value));
    }

    public bool HasConfig(string configName) => m_Values.ContainsKey(configName);

    public bool RemoveConfig(string configName) => m_Values.Remove(configName);

    public void RemoveAllConfigs() => m_Values.Clear();

    /// <summary>The entry in every form, or null.</summary>
    public ConfigValue? GetConfig(string configName) => m_Values.TryGetValue(configName, out var v) ? v : null;

    /// <summary>The int form of an entry; a missing name logs an error and reads 0.</summary>
    public int GetInt(string configName) => Get(configName)?.IntValue ?? 0;

    public int GetInt(string configName, int defaultValue) => m_Values.TryGetValue(configName, out var v) ? v.IntValue : defaultValue;

    /// <summary>The bool form of an entry; a missing name logs an error and reads false.</summary>
    public bool GetBool(string configName) => Get(configName)?.BoolValue ?? false;

    public bool GetBool(string configName, bool defaultValue) => m_Values.TryGetValue(configName, out var v) ? v.BoolValue : defaultValue;

    /// <summary>The float form of an entry; a missing name logs an error and reads 0.</summary>
    public float GetFloat(string configName) => Get(configName)?.FloatValue ?? 0f;

    public float GetFloat(string configName, float defaultValue) => m_Values.TryGetValue(configName, out var v) ? v.FloatValue : defaultValue;

    /// <summary>The text of an entry; a missing name logs an error and reads empty.</summary>
    public string GetString(string configName) => Get(configName)?.StringValue ?? string.Empty;

    public string GetString(string configName, string defaultValue) => m_Values.TryGetValue(configName, out var v) ? v.StringValue : defaultValue;

    protected internal override void Shutdown() => m_Values.Clear();

    private ConfigValue? Get(string configName)
    {
        if (m_Values.TryGetValue(configName, out var v))
        {
            return v;
        }

        Log.Error($"Config '{configName}' does not exist.");
        return null;
    }

    private bool TryParse(string configName, object configData, out string error)
    {
        List<(string Name, string Value)> entries;
        switch (configData)
        {
            case string text:
                if (!TryParseText(configName, text, out entries, out error))
                {
                    return false;
                }

                break;
            case byte[] bytes:
                try
                {
                    entries = ParseBinary(bytes);
                }
                catch (InvalidDataException e)
                {
                    Log.Warning($"Can not parse config '{configName}'.");
                    error = e.Message;
                    return false;
                }

                break;
            default:
                error = $"Config asset of type '{configData?.GetType().FullName ?? "null"}' is not supported.";
                Log.Warning($"Can not parse config '{configName}'.");
                return false;
        }

        // Checked before anything is added, so a refused config leaves the table as it was.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, _) in entries)
        {
            if (string.IsNullOrEmpty(name) || m_Values.ContainsKey(name) || !seen.Add(name))
            {
                Log.Warning($"Can not add raw string with config name '{name}' which may be invalid or duplicate.");
                error = $"Config name '{name}' is invalid or duplicate.";
                return false;
            }
        }

        foreach (var (name, value) in entries)
        {
            m_Values.Add(name, ConfigValue.FromString(value));
        }

        error = string.Empty;
        return true;
    }

    private static bool TryParseText(string configName, string text, out List<(string Name, string Value)> entries, out string error)
    {
        entries = new List<(string, string)>();
        var lines = new TextLineReader(text);
        while (lines.TryReadDataLine(out int start, out int length))
        {
            int line = lines.LineNumber;
            var columns = text.Substring(start, length).Split('\t');
            if (columns.Length != 4)
            {
                Log.Warning($"Can not parse config '{configName}'.");
                error = $"Config line {line} has {columns.Length} columns instead of 4.";
                return false;
            }

            entries.Add((columns[1], columns[3]));
        }

        error = string.Empty;
        return true;
    }

    private static List<(string Name, string Value)> ParseBinary(byte[] data)
    {
        var entries = new List<(string, string)>();
        int position = 0;
        while (position < data.Length)
        {
            string name = ReadString(data, ref position);
            string value = ReadString(data, ref position);
            entries.Add((name, value));
        }

        return entries;
    }

    private static string ReadString(byte[] data, ref int position)
    {
        uint length;
        try
        {
            length = SevenBitEncoding.ReadUInt32(data, ref position);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("Config data ends inside a string length.");
        }

        // Refused before anything is allocated for it.
        if (length > (uint)(data.Length - position))
        {
            throw new InvalidDataException($"Config string length {length} is larger than the data left ({data.Length - position} bytes).");
        }

        try
        {
            string s = s_Utf8.GetString(data, position, (int)length);
            position += (int)length;
            return s;
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException("Config string is not valid UTF-8.");
        }
    }

    private void OnAssetLoaded(string assetPath, object asset, float duration, object? userData)
    {
        var request = (LoadRequest)userData!;
        var hub = Framework?.GetModule<EventHub>();
        if (TryParse(request.ConfigName, asset, out string error))
        {
            hub?.Fire(this, RecyclePool.Acquire<LoadConfigSuccessEventArgs>().Fill(request.ConfigName, assetPath, duration, request.UserData));
        }
        else
        {
            ReportFailure(hub, request, assetPath, error);
        }
    }

    private void OnAssetFailed(string assetPath, string errorMessage, object? userData) =>
        ReportFailure(Framework?.GetModule<EventHub>(), (LoadRequest)userData!, assetPath, errorMessage);

    private void ReportFailure(EventHub? hub, LoadRequest request, string assetPath, string errorMessage)
    {
        // A failure nobody listens to would vanish; then the table says it itself.
        if (hub == null || hub.Count(LoadConfigFailureEventArgs.EventId) == 0)
        {
            Log.Error($"Config '{request.ConfigName}' from '{assetPath}' failed to load: {errorMessage}");
        }

        hub?.Fire(this, RecyclePool.Acquire<LoadConfigFailureEventArgs>().Fill(request.ConfigName, assetPath, errorMessage, request.UserData));
    }

    private sealed record LoadRequest(string ConfigName, object? UserData);
}
