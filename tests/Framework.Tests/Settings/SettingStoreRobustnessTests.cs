using System.Text;
using System.Text.Json.Nodes;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Settings;
using Wrecktown.Framework.Tests.Support;

namespace Wrecktown.Framework.Tests.Settings;

public sealed class SettingStoreRobustnessTests : IDisposable
{
    private readonly TempDirectory m_Dir = new();

    private string SettingsPath => m_Dir.File("settings.json");

    public void Dispose() => m_Dir.Dispose();

    [Fact]
    public void Save_leaves_no_temporary_file()
    {
        var store = new SettingStore(SettingsPath);
        store.SetInt("a", 1);
        Assert.True(store.Save());
        store.SetInt("a", 2);
        Assert.True(store.Save());
        Assert.Equal(["settings.json"], m_Dir.Entries());
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void Failed_write_keeps_the_old_file_intact()
    {
        var store = new SettingStore(SettingsPath);
        store.SetString("Setting.Language", "Korean");
        store.Save();
        byte[] before = File.ReadAllBytes(SettingsPath);

        // Nothing can be written where a directory stands.
        Directory.CreateDirectory(store.TemporaryFilePath);
        store.SetString("Setting.Language", "English");
        using var capture = new LogCapture();
        Assert.False(store.Save());

        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        Assert.True(Directory.Exists(store.TemporaryFilePath));
        Assert.True(store.HasUnsavedChanges);
        var error = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith($"Can not save settings to '{SettingsPath}': ", error.Text, StringComparison.Ordinal);
        Assert.Equal("Korean", new SettingStore(SettingsPath).GetString("Setting.Language"));
    }

    [Fact]
    public void Failed_rename_removes_the_temporary_file()
    {
        // A directory where the settings file should be: the temp file is written, the rename fails.
        Directory.CreateDirectory(SettingsPath);
        using var capture = new LogCapture();
        var store = new SettingStore(SettingsPath);
        store.SetInt("a", 1);
        Assert.False(store.Save());
        Assert.False(File.Exists(store.TemporaryFilePath));
        Assert.True(Directory.Exists(SettingsPath));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(SettingsPath, StringComparison.Ordinal));
    }

    [Fact]
    public void A_stale_temporary_file_from_a_crash_is_ignored_and_replaced()
    {
        File.WriteAllText(SettingsPath, "{\"a\": 1}");
        File.WriteAllText(SettingsPath + ".tmp", "{\"a\": 2, \"half");
        var store = new SettingStore(SettingsPath);
        Assert.Equal(1, store.GetInt("a"));
        store.SetInt("b", 2);
        Assert.True(store.Save());
        Assert.Equal(["settings.json"], m_Dir.Entries());
    }

    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "empty", [] },
        { "blank", Encoding.UTF8.GetBytes("  \n\t ") },
        { "not JSON", Encoding.UTF8.GetBytes("volume = loud") },
        { "cut short", Encoding.UTF8.GetBytes("{\"Setting.MusicMuted\": true, \"Setting.Mus") },
        { "array", Encoding.UTF8.GetBytes("[1, 2]") },
        { "number", Encoding.UTF8.GetBytes("42") },
        { "string", Encoding.UTF8.GetBytes("\"settings\"") },
        { "null", Encoding.UTF8.GetBytes("null") },
        { "bad UTF-8", [0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D] },
        { "two objects", Encoding.UTF8.GetBytes("{} {}") },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void Unreadable_file_is_kept_aside_and_defaults_apply(string what, byte[] content)
    {
        File.WriteAllBytes(SettingsPath, content);
        using var capture = new LogCapture();
        var store = new SettingStore(SettingsPath);

        Assert.Equal(0, store.Count);
        Assert.Equal(0.3f, store.GetFloat("Setting.MusicVolume", 0.3f));
        Assert.False(File.Exists(SettingsPath), what);
        Assert.Equal(content, File.ReadAllBytes(store.CorruptFilePath));
        Assert.Equal(SettingsPath + ".corrupt", store.CorruptFilePath);

        var warning = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith($"Settings file '{SettingsPath}' can not be read (", warning.Text, StringComparison.Ordinal);
        Assert.EndsWith($"); kept it as '{SettingsPath}.corrupt' and using the defaults.", warning.Text, StringComparison.Ordinal);

        store.SetBool("Setting.MusicMuted", true);
        Assert.True(store.Save());
        Assert.True(new SettingStore(SettingsPath).GetBool("Setting.MusicMuted"));
        Assert.Equal(content, File.ReadAllBytes(store.CorruptFilePath));
    }

    public static TheoryData<string, string, string> WrongTypes => new()
    {
        // JSON value, getter, expected kind in the warning
        { "\"loud\"", "float", "a float" },
        { "true", "float", "a float" },
        { "1e999", "float", "a float" },
        { "\"5\"", "int", "an int" },
        { "2.5", "int", "an int" },
        { "3000000000", "int", "an int" },
        { "null", "int", "an int" },
        { "1", "bool", "a bool" },
        { "\"true\"", "bool", "a bool" },
        { "[1]", "string", "a string" },
        { "{\"a\": 1}", "string", "a string" },
        { "null", "string", "a string" },
    };

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void Wrong_type_gives_the_default_warns_once_and_loses_nothing(string json, string getter, string kind)
    {
        string file = $"{{\n  \"Setting.MusicMuted\": true,\n  \"Key\": {json},\n  \"Setting.QualityLevel\": 2\n}}\n";
        File.WriteAllText(SettingsPath, file);
        using var capture = new LogCapture();
        var store = new SettingStore(SettingsPath);

        for (int i = 0; i < 3; i++)
        {
            switch (getter)
            {
                case "float":
                    Assert.Equal(0.3f, store.GetFloat("Key", 0.3f));
                    break;
                case "int":
                    Assert.Equal(7, store.GetInt("Key", 7));
                    break;
                case "bool":
                    Assert.True(store.GetBool("Key", true));
                    break;
                default:
                    Assert.Equal("dflt", store.GetString("Key", "dflt"));
                    Assert.Null(store.GetString("Key"));
                    break;
            }
        }

        var warning = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Equal($"Setting 'Key' in '{SettingsPath}' is not {kind} ({json}); using the default.", warning.Text);

        Assert.True(store.GetBool("Setting.MusicMuted"));
        Assert.Equal(2, store.GetInt("Setting.QualityLevel"));
        Assert.False(File.Exists(store.CorruptFilePath));

        store.SetInt("Setting.QualityLevel", 3);
        store.Save();
        var expected = JsonNode.Parse(file)!;
        expected["Setting.QualityLevel"] = 3;
        Assert.True(JsonNode.DeepEquals(expected, JsonNode.Parse(File.ReadAllText(SettingsPath))));
    }

    [Fact]
    public void Music_volume_written_as_a_word_falls_back_and_warns_naming_file_and_key()
    {
        File.WriteAllText(SettingsPath, "{\"Setting.MusicVolume\": \"loud\", \"Setting.SoundVolume\": 0.5}");
        using var capture = new LogCapture();
        var store = new SettingStore(SettingsPath);

        Assert.Equal(0.3f, store.GetFloat("Setting.MusicVolume", 0.3f));
        Assert.Equal(0.5f, store.GetFloat("Setting.SoundVolume", 1f));
        Assert.True(capture.Contains(LogLevel.Warning, $"Setting 'Setting.MusicVolume' in '{SettingsPath}' is not a float (\"loud\"); using the default."));

        // Writing a proper value ends the matter.
        store.SetFloat("Setting.MusicVolume", 0.8f);
        Assert.Equal(0.8f, store.GetFloat("Setting.MusicVolume", 0.3f));
    }

    [Fact]
    public void Numbers_and_bools_read_as_strings_by_their_text()
    {
        File.WriteAllText(SettingsPath, "{\"Setting.Language\": 8, \"b\": false}");
        var store = new SettingStore(SettingsPath);
        Assert.Equal("8", store.GetString("Setting.Language"));
        Assert.Equal("false", store.GetString("b", "x"));
    }
}
