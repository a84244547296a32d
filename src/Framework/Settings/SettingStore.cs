using System.Globalization;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Base;

namespace Wrecktown.Framework.Settings;

/// <summary>
/// The persistent settings: one JSON object in <c>settings.json</c>, key to value, in the order the keys were
/// first written. Values are bools, ints, floats and strings; anything else found in the file is kept and
/// written back untouched. A value of the wrong type for a getter gives the default and one warning naming the
/// file and the key. Main thread only.
/// </summary>
public sealed partial class SettingStore : FrameworkModule
{
    private static int s_Instances;

    /// <summary>The settings file's name inside the data directory.</summary>
    public const string FileName = "settings.json";

    private readonly OrderedDictionary<string, Entry> m_Values = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Warned = new(StringComparer.Ordinal);
    private readonly Func<string, byte[]> m_ReadFile;
    private bool m_WarnedReadOnly;

    /// <summary>Creates the store on <paramref name="filePath"/> and loads it (a missing file is an empty store).</summary>
    public SettingStore(string filePath)
        : this(filePath, File.ReadAllBytes)
    {
    }

    /// <summary>As the public constructor, reading the file through <paramref name="readFile"/> (tests stand in for the disk).</summary>
    internal SettingStore(string filePath, Func<string, byte[]> readFile)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        m_ReadFile = readFile;

        // Two copies of the game on one data directory each write a temporary file of their own.
        TemporaryFilePath = string.Create(
            CultureInfo.InvariantCulture,
            $"{FilePath}.{Environment.ProcessId}-{Interlocked.Increment(ref s_Instances)}{TemporarySuffix}");
        Load();
    }

    public override int Priority => ModulePriority.Setting;

    /// <summary>Full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>Where the first file that could not be parsed is kept aside; later ones get a number after it.</summary>
    public string CorruptFilePath => FilePath + ".corrupt";

    /// <summary>Where the last load kept a file it could not parse, or null.</summary>
    public string? KeptFilePath { get; private set; }

    /// <summary>
    /// True when the file exists but could not be read (no permission, a read error, not a regular file): the
    /// store runs on the defaults in memory and never writes over the file.
    /// </summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>The temporary file a save writes before it replaces the settings file; one per store.</summary>
    public string TemporaryFilePath { get; }

    /// <summary>Number of stored keys.</summary>
    public int Count => m_Values.Count;

    /// <summary>True when something changed since the last load or save.</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>Every stored key, in file order.</summary>
    public string[] GetAllSettingNames() => [.. m_Values.Keys];

    public bool HasSetting(string settingName) => m_Values.ContainsKey(settingName);

    /// <summary>Removes the key; false when it was not stored.</summary>
    public bool RemoveSetting(string settingName)
    {
        m_Warned.Remove(settingName);
        if (!m_Values.Remove(settingName))
        {
            return false;
        }

        HasUnsavedChanges = true;
        return true;
    }

    /// <summary>Removes every key.</summary>
    public void RemoveAll()
    {
        if (m_Values.Count > 0)
        {
            HasUnsavedChanges = true;
        }

        m_Values.Clear();
        m_Warned.Clear();
    }

    public bool GetBool(string settingName) => GetBool(settingName, false);

    /// <summary>The stored bool, or <paramref name="defaultValue"/> when missing or not a bool.</summary>
    public bool GetBool(string settingName, bool defaultValue)
    {
        if (!m_Values.TryGetValue(settingName, out var entry))
        {
            return defaultValue;
        }

        if (entry.Kind == EntryKind.Bool)
        {
            return entry.Bool;
        }

        WarnWrongType(settingName, entry, "a bool");
        return defaultValue;
    }

    public int GetInt(string settingName) => GetInt(settingName, 0);

    /// <summary>The stored int, or <paramref name="defaultValue"/> when missing or not a whole number in range.</summary>
    public int GetInt(string settingName, int defaultValue)
    {
        if (!m_Values.TryGetValue(settingName, out var entry))
        {
            return defaultValue;
        }

        if (entry.Kind == EntryKind.Number)
        {
            if (int.TryParse(entry.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
            {
                return i;
            }

            // 5.0 or 1e2 written by hand are whole numbers too.
            if (double.TryParse(entry.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)
                && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
            {
                return (int)d;
            }
        }

        WarnWrongType(settingName, entry, "an int");
        return defaultValue;
    }

    public float GetFloat(string settingName) => GetFloat(settingName, 0f);

    /// <summary>The stored float, or <paramref name="defaultValue"/> when missing or not a finite number.</summary>
    public float GetFloat(string settingName, float defaultValue)
    {
        if (!m_Values.TryGetValue(settingName, out var entry))
        {
            return defaultValue;
        }

        if (entry.Kind == EntryKind.Number
            && float.TryParse(entry.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
            && float.IsFinite(f))
        {
            return f;
        }

        WarnWrongType(settingName, entry, "a float");
        return defaultValue;
    }

    /// <summary>The stored string, or null when missing or not a string.</summary>
    public string? GetString(string settingName)
    {
        if (!m_Values.TryGetValue(settingName, out var entry))
        {
            return null;
        }

        return StringOf(settingName, entry);
    }

    /// <summary>
    /// The stored string, or <paramref name="defaultValue"/> when missing. A number or bool written by hand reads
    /// as its text (8 reads as "8"); an array, object or null gives the default.
    /// </summary>
    public string GetString(string settingName, string defaultValue)
    {
        if (!m_Values.TryGetValue(settingName, out var entry))
        {
            return defaultValue;
        }

        return StringOf(settingName, entry) ?? defaultValue;
    }

    public void SetBool(string settingName, bool value) => Put(settingName, new Entry(EntryKind.Bool, value, null));

    public void SetInt(string settingName, int value) =>
        Put(settingName, new Entry(EntryKind.Number, false, value.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Stores the float as its shortest exact text, so 0.3 reads back as 0.3. NaN and infinities are refused.</summary>
    public void SetFloat(string settingName, float value)
    {
        if (!float.IsFinite(value))
        {
            // JSON has no such numbers; storing one would spoil the whole file.
            Log.Error($"Setting '{settingName}' can not hold {value.ToString(CultureInfo.InvariantCulture)}; the old value stays.");
            return;
        }

        Put(settingName, new Entry(EntryKind.Number, false, value.ToString("R", CultureInfo.InvariantCulture)));
    }

    public void SetString(string settingName, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(settingName, new Entry(EntryKind.String, false, value));
    }

    /// <summary>Writes unsaved changes when the framework shuts down.</summary>
    protected internal override void Shutdown()
    {
        if (HasUnsavedChanges)
        {
            Save();
        }
    }

    private string? StringOf(string settingName, in Entry entry)
    {
        switch (entry.Kind)
        {
            case EntryKind.String:
            case EntryKind.Number:
                return entry.Text;
            case EntryKind.Bool:
                return entry.Bool ? "true" : "false";
            default:
                WarnWrongType(settingName, entry, "a string");
                return null;
        }
    }

    private void Put(string settingName, Entry entry)
    {
        ArgumentException.ThrowIfNullOrEmpty(settingName);
        m_Warned.Remove(settingName);
        if (m_Values.TryGetValue(settingName, out var old) && old.SameAs(entry))
        {
            return;
        }

        m_Values[settingName] = entry;
        HasUnsavedChanges = true;
    }

    private void WarnWrongType(string settingName, in Entry entry, string expected)
    {
        // Once per key until it is written again: a getter called every frame must not flood the log.
        if (m_Warned.Add(settingName))
        {
            Log.Warning($"Setting '{settingName}' in '{FilePath}' is not {expected} ({entry.ToJsonText()}); using the default.");
        }
    }
}
