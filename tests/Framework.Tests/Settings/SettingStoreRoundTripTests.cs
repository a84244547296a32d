/*
 * Checks that what SettingStore saves is what a later store reads, and pins down the exact text of
 * the file. A restart is played by constructing a second store on the same path, since the
 * constructor loads the file and shares no memory with the first store. The tests also fix when
 * Save writes at all, how numbers are spelled, and that entries the game does not know pass
 * through unchanged.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Settings;
using Wrecktown.Framework.Tests.Support;

namespace Wrecktown.Framework.Tests.Settings;

public sealed class SettingStoreRoundTripTests : IDisposable
{
    /// <summary>
    /// Created anew for each test case, as xUnit makes one instance per case, so no settings file
    /// exists until a test makes one.
    /// </summary>
    private readonly TempDirectory m_Dir = new();

    private string SettingsPath => m_Dir.File("settings.json");

    public void Dispose() => m_Dir.Dispose();

    /// <summary>
    /// Covers the ends of the int range and a string with quotes, a backslash, control characters
    /// and non-ASCII letters, which need escaping or encoding in JSON.
    /// </summary>
    [Fact]
    public void Every_type_survives_a_restart()
    {
        var store = new SettingStore(SettingsPath);
        store.SetBool("Setting.MusicMuted", true);
        store.SetBool("Setting.SoundMuted", false);
        store.SetInt("Setting.QualityLevel", 5);
        store.SetInt("Min", int.MinValue);
        store.SetInt("Max", int.MaxValue);
        store.SetFloat("Setting.MusicVolume", 0.3f);
        store.SetString("Setting.Language", "English");
        store.SetString("Quoted", "a \"b\" \\ c\nd\t城市 é");
        store.SetString("Empty", "");
        Assert.True(store.Save());

        var again = new SettingStore(SettingsPath);
        Assert.Equal(9, again.Count);
        Assert.True(again.GetBool("Setting.MusicMuted"));
        // The default is the opposite of the stored value, so a lost key would fail here instead
        // of passing by chance. "Empty" below is read with "x" for the same reason.
        Assert.False(again.GetBool("Setting.SoundMuted", true));
        Assert.Equal(5, again.GetInt("Setting.QualityLevel"));
        Assert.Equal(int.MinValue, again.GetInt("Min"));
        Assert.Equal(int.MaxValue, again.GetInt("Max"));
        Assert.Equal(0.3f, again.GetFloat("Setting.MusicVolume"));
        Assert.Equal("English", again.GetString("Setting.Language"));
        Assert.Equal("a \"b\" \\ c\nd\t城市 é", again.GetString("Quoted"));
        Assert.Equal("", again.GetString("Empty", "x"));
        Assert.False(again.HasUnsavedChanges);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(-0.75f)]
    [InlineData(0.1f)]
    [InlineData(1e-7f)]
    [InlineData(123456.79f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    public void Floats_read_back_bit_for_bit(float value)
    {
        var store = new SettingStore(SettingsPath);
        store.SetFloat("F", value);
        store.Save();

        // NaN as the default makes a missing key fail in every case, including 0.
        float back = new SettingStore(SettingsPath).GetFloat("F", float.NaN);
        // Comparing bits is stricter than comparing values, which would treat 0 and -0 as equal.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    [Fact]
    public void Floats_are_written_as_their_shortest_text()
    {
        var store = new SettingStore(SettingsPath);
        store.SetFloat("Setting.MusicVolume", 0.3f);
        store.SetFloat("Setting.SoundVolume", 1f);
        store.Save();

        string text = File.ReadAllText(SettingsPath);
        Assert.Contains("\"Setting.MusicVolume\": 0.3", text, StringComparison.Ordinal);
        Assert.Contains("\"Setting.SoundVolume\": 1", text, StringComparison.Ordinal);
        // Widened to double, 0.3f is about 0.3000000119, so these digits would appear if the value
        // were written as a double.
        Assert.DoesNotContain("0.30000", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The value decides, not the spelling: 5.0 and 1e2 are whole and so read as the ints 5 and
    /// 100. The default of -1 is not among the expected results, so a fallback would be noticed.
    /// </summary>
    [Theory]
    [InlineData("1", 1f, 1)]
    [InlineData("0", 0f, 0)]
    [InlineData("5.0", 5f, 5)]
    [InlineData("1e2", 100f, 100)]
    [InlineData("-3", -3f, -3)]
    public void Whole_numbers_read_as_both_int_and_float(string json, float asFloat, int asInt)
    {
        File.WriteAllText(SettingsPath, $"{{\"N\": {json}}}");
        var store = new SettingStore(SettingsPath);
        Assert.Equal(asFloat, store.GetFloat("N", -1f));
        Assert.Equal(asInt, store.GetInt("N", -1));
    }

    [Fact]
    public void Missing_keys_give_the_defaults()
    {
        var store = new SettingStore(SettingsPath);
        Assert.Equal(0, store.Count);
        Assert.False(store.HasSetting("Setting.QualityLevel"));
        Assert.Equal(5, store.GetInt("Setting.QualityLevel", 5));
        Assert.Equal(0.3f, store.GetFloat("Setting.MusicVolume", 0.3f));
        Assert.True(store.GetBool("Setting.MusicMuted", true));
        Assert.False(store.GetBool("Setting.MusicMuted"));
        Assert.Null(store.GetString("Setting.Language"));
        Assert.Equal("English", store.GetString("Setting.Language", "English"));
        Assert.Equal(0, store.GetInt("x"));
        Assert.Equal(0f, store.GetFloat("x"));
        // Constructing a store and reading from it must not create the file.
        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void File_is_pretty_in_insertion_order_and_stable()
    {
        var store = new SettingStore(SettingsPath);
        store.SetString("Setting.Language", "English");
        store.SetInt("Setting.QualityLevel", 5);
        store.SetBool("Daodan", true);
        store.SetFloat("Setting.MusicVolume", 0.3f);
        store.SetInt("Setting.QualityLevel", 3); // overwriting keeps the key's place
        store.Save();

        // The layout is part of the contract: two spaces of indent, \n line ends on every platform
        // and one at the end of the file.
        const string Expected = "{\n  \"Setting.Language\": \"English\",\n  \"Setting.QualityLevel\": 3,\n  \"Daodan\": true,\n  \"Setting.MusicVolume\": 0.3\n}\n";
        Assert.Equal(Expected, File.ReadAllText(SettingsPath));

        var again = new SettingStore(SettingsPath);
        // The order must survive loading too, or the next write would shuffle the file.
        Assert.Equal(["Setting.Language", "Setting.QualityLevel", "Daodan", "Setting.MusicVolume"], again.GetAllSettingNames());
        again.Save();
        Assert.Equal(Expected, File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void Remove_and_remove_all_reach_the_file()
    {
        var store = new SettingStore(SettingsPath);
        store.SetBool("a", true);
        store.SetBool("b", true);
        store.SetBool("c", true);
        Assert.True(store.RemoveSetting("b"));
        // The return value tells whether the key was there, so removing it again gives false.
        Assert.False(store.RemoveSetting("b"));
        store.Save();
        Assert.Equal(["a", "c"], new SettingStore(SettingsPath).GetAllSettingNames());

        store.RemoveAll();
        Assert.Equal(0, store.Count);
        Assert.False(store.HasSetting("a"));
        store.Save();
        Assert.Equal(0, new SettingStore(SettingsPath).Count);
        // An emptied store still writes a valid object; an empty file would be taken for a damaged
        // one at the next start.
        Assert.Equal("{}\n", File.ReadAllText(SettingsPath));
    }

    /// <summary>
    /// Setting equal values must not mark the store as changed. Turning the int 3 into the string
    /// "3" does count, although GetString reads both alike, because the file would hold 3 in one
    /// case and "3" in the other.
    /// </summary>
    [Theory]
    [InlineData("same", false)]
    [InlineData("int-as-string", true)]
    [InlineData("other", true)]
    public void A_value_set_to_what_it_was_saves_nothing(string change, bool rewrites)
    {
        var store = new SettingStore(SettingsPath);
        store.SetInt("Level", 3);
        store.SetString("Name", "x");
        Assert.True(store.Save());
        var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // A date far in the past makes any write visible, even one within the same clock tick as
        // the first save.
        File.SetLastWriteTimeUtc(SettingsPath, old);

        switch (change)
        {
            case "same":
                store.SetInt("Level", 3);
                store.SetString("Name", "x");
                break;
            case "int-as-string":
                store.SetString("Level", "3");
                break;
            default:
                store.SetInt("Level", 4);
                break;
        }

        Assert.Equal(rewrites, store.HasUnsavedChanges);
        // Save returns true also when there was nothing to write; false is kept for failures.
        Assert.True(store.Save());
        Assert.Equal(rewrites, File.GetLastWriteTimeUtc(SettingsPath) != old);
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void A_save_without_changes_still_writes_a_missing_file()
    {
        var store = new SettingStore(SettingsPath);
        store.SetInt("Level", 3);
        Assert.True(store.Save());
        // The store has no unsaved changes now, so Save can not go by that flag alone: it must
        // also notice that the file is gone.
        File.Delete(SettingsPath);

        Assert.True(store.Save());
        Assert.Equal(3, new SettingStore(SettingsPath).GetInt("Level"));
    }

    /// <summary>
    /// Load replaces the values in memory with those of the file: the changed key goes back to 1
    /// and the key that was never saved disappears.
    /// </summary>
    [Fact]
    public void Load_discards_unsaved_changes()
    {
        var store = new SettingStore(SettingsPath);
        store.SetInt("kept", 1);
        store.Save();
        store.SetInt("kept", 2);
        store.SetInt("lost", 3);
        Assert.True(store.HasUnsavedChanges);

        store.Load();
        Assert.Equal(1, store.GetInt("kept"));
        Assert.False(store.HasSetting("lost"));
        Assert.False(store.HasUnsavedChanges);
    }

    /// <summary>
    /// No getter fits a list or a null, yet a save must not drop them. Only the white space
    /// changes: 1.50 keeps its final zero, so numbers are written back by their text and not by
    /// their value. The added key goes last.
    /// </summary>
    [Fact]
    public void Values_of_other_kinds_in_the_file_are_written_back_untouched()
    {
        File.WriteAllText(SettingsPath, "{\"list\": [1, 2, {\"x\": null}], \"nothing\": null, \"n\": 1.50}");
        var store = new SettingStore(SettingsPath);
        store.SetBool("added", true);
        store.Save();

        string text = File.ReadAllText(SettingsPath);
        const string Expected = "{\n  \"list\": [\n    1,\n    2,\n    {\n      \"x\": null\n    }\n  ],\n  \"nothing\": null,\n  \"n\": 1.50,\n  \"added\": true\n}\n";
        Assert.Equal(Expected, text);
    }

    /// <summary>
    /// The file starts with a byte order mark and has a comment and a trailing comma, as text
    /// editors and people leave them. Strict JSON allows none of these, but here they load without
    /// a message.
    /// </summary>
    [Fact]
    public void Hand_edited_file_with_comments_and_trailing_comma_loads()
    {
        File.WriteAllText(SettingsPath, "\uFEFF{\n  // the music\n  \"Setting.MusicMuted\": true,\n}\n");
        using var capture = new LogCapture();
        var store = new SettingStore(SettingsPath);
        Assert.True(store.GetBool("Setting.MusicMuted"));
        Assert.Empty(capture.Lines);
    }

    /// <summary>
    /// JSON has no number for NaN or infinity. Each refused call logs one error, which gives the
    /// two counted below, and the 0.5 set before stays in memory and reaches the file.
    /// </summary>
    [Fact]
    public void Non_finite_float_is_refused_and_the_old_value_stays()
    {
        using var capture = new LogCapture();
        var store = new SettingStore(SettingsPath);
        store.SetFloat("Setting.MusicVolume", 0.5f);
        store.SetFloat("Setting.MusicVolume", float.NaN);
        store.SetFloat("Setting.MusicVolume", float.PositiveInfinity);
        Assert.Equal(0.5f, store.GetFloat("Setting.MusicVolume"));
        Assert.Equal(2, capture.Entries.Count(e => e.Level == LogLevel.Error));
        store.Save();
        Assert.Equal(0.5f, new SettingStore(SettingsPath).GetFloat("Setting.MusicVolume"));
    }

    [Fact]
    public void Missing_directory_is_created_on_save()
    {
        // Two levels are missing, so creating just the last directory would not be enough. The
        // constructor has to accept the missing path as well.
        string path = Path.Combine(m_Dir.Path, "deeper", "still", "settings.json");
        var store = new SettingStore(path);
        store.SetInt("a", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new SettingStore(path).GetInt("a"));
    }
}
