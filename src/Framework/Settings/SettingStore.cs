using System.Text.Json;
using System.Text.Json.Nodes;
using Wrecktown.Framework.Base;

namespace Wrecktown.Framework.Settings;

/// <summary>Interim store of bools in settings.json until the full settings store is merged.</summary>
public sealed class SettingStore : FrameworkModule
{
    private readonly Dictionary<string, bool> m_Bools = new(StringComparer.Ordinal);

    public SettingStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        if (File.Exists(FilePath))
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject;
            foreach (var (k, v) in root ?? new JsonObject())
            {
                if (v is JsonValue jv && jv.TryGetValue(out bool b))
                {
                    m_Bools[k] = b;
                }
            }
        }
    }

    public override int Priority => ModulePriority.Setting;

    public string FilePath { get; }

    public bool HasUnsavedChanges { get; private set; }

    public bool HasSetting(string settingName) => m_Bools.ContainsKey(settingName);

    public bool GetBool(string settingName) => GetBool(settingName, false);

    public bool GetBool(string settingName, bool defaultValue) => m_Bools.TryGetValue(settingName, out bool b) ? b : defaultValue;

    public void SetBool(string settingName, bool value)
    {
        m_Bools[settingName] = value;
        HasUnsavedChanges = true;
    }

    public bool Save()
    {
        var o = new JsonObject();
        foreach (var (k, v) in m_Bools)
        {
            o[k] = v;
        }

        File.WriteAllText(FilePath, o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        HasUnsavedChanges = false;
        return true;
    }
}
