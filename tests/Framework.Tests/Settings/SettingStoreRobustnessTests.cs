/*
 * Checks that SettingStore never loses a player's settings when files are damaged, locked,
 * mistyped or left over from a crash. Most tests put a file or directory at SettingsPath,
 * construct a store, which loads at once, and then look at the values, the captured log and the
 * directory's entries. Two kinds of bad file are kept apart: content that was read but is no JSON
 * object is moved aside and saving goes on, while a file that could not be read stays in place and
 * the store becomes read-only. A LogCapture has to exist before the call whose messages are
 * checked.
 */
using System.Text;
using System.Text.Json.Nodes;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Settings;
using Wrecktown.Framework.Tests.Support;

namespace Wrecktown.Framework.Tests.Settings;

public sealed class SettingStoreRobustnessTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with a
    /// directory of its own.
    /// </summary>
    private readonly TempDirectory m_Dir = new();

    private string SettingsPath => m_Dir.File("settings.json");

    public void Dispose() => m_Dir.Dispose();

    /// <summary>
    /// The first save creates the file and the second replaces an existing one; neither may leave
    /// anything beside it.
    /// </summary>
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
        // Capturing starts after the good save, so the single entry expected below belongs to the
        // failed one.
        using var capture = new LogCapture();
        Assert.False(store.Save());

        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        Assert.True(Directory.Exists(store.TemporaryFilePath));
        // The change stays marked as unsaved, so a later Save can still write it.
        Assert.True(store.HasUnsavedChanges);
        var error = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith($"Can not save settings to '{SettingsPath}': ", error.Text, StringComparison.Ordinal);
        // A new store reads from disk, which proves that the old value is really there and not
        // just in the first store's memory.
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
        // Other entries are allowed here, since the load also met the directory; what counts is an
        // error that names the path.
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(SettingsPath, StringComparison.Ordinal));
    }

    /// <summary>
    /// The leftover holds a different value for "a", and is cut off as well. Reading 1 shows that
    /// the store took the settings file, and the single entry at the end shows that the leftover is
    /// gone after a save.
    /// </summary>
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

    /// <summary>
    /// Contents that are not exactly one JSON object. An array, a number, a string and null are
    /// valid JSON but can hold no settings, and an empty file counts as damaged too, not as an
    /// empty store. In the "cut short" case even the complete first pair is given up.
    /// </summary>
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

    /// <summary>
    /// The damaged file is moved, not copied: its old name is free afterwards and the kept one
    /// matches byte for byte. The name in "what" just labels the case when an assert fails.
    /// </summary>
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
        // The text between the parentheses is the reason and differs by case, so only the start
        // and the end are compared.
        Assert.StartsWith($"Settings file '{SettingsPath}' can not be read (", warning.Text, StringComparison.Ordinal);
        Assert.EndsWith($"); kept it as '{SettingsPath}.corrupt' and using the defaults.", warning.Text, StringComparison.Ordinal);

        // Unlike after a failed read, the store can still save: it writes a new settings file and
        // leaves the kept copy alone.
        store.SetBool("Setting.MusicMuted", true);
        Assert.True(store.Save());
        Assert.True(new SettingStore(SettingsPath).GetBool("Setting.MusicMuted"));
        Assert.Equal(content, File.ReadAllBytes(store.CorruptFilePath));
    }

    /// <summary>
    /// Values that are valid JSON but do not fit the getter. 1e999 is too large for a float, 2.5 is
    /// not whole, and 3000000000 is above int.MaxValue, 2147483647. A null counts as a wrong type
    /// and so warns, unlike a missing key. Numbers and bools are absent from the string cases
    /// because GetString accepts them as text.
    /// </summary>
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
        // The bad value sits between two good ones, so the test also shows that its neighbours
        // still load.
        string file = $"{{\n  \"Setting.MusicMuted\": true,\n  \"Key\": {json},\n  \"Setting.QualityLevel\": 2\n}}\n";
        File.WriteAllText(SettingsPath, file);
        using var capture = new LogCapture();
        var store = new SettingStore(SettingsPath);

        // Three rounds of reading must give one warning in total, so the store has to remember
        // that it has warned about the key.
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
                    // With no default given, the fallback for a string is null.
                    Assert.Null(store.GetString("Key"));
                    break;
            }
        }

        var warning = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // The value appears in the warning just as it is spelled in the file, with quotes and
        // inner spaces.
        Assert.Equal($"Setting 'Key' in '{SettingsPath}' is not {kind} ({json}); using the default.", warning.Text);

        Assert.True(store.GetBool("Setting.MusicMuted"));
        Assert.Equal(2, store.GetInt("Setting.QualityLevel"));
        Assert.False(File.Exists(store.CorruptFilePath));

        store.SetInt("Setting.QualityLevel", 3);
        store.Save();
        // Changes the one setting in a parsed copy of the input and compares whole trees. The
        // mistyped "Key" must therefore come through the save, while differences in white space do
        // not matter.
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
        // The key and the path are both in the message, so a player can find the line to correct.
        Assert.True(capture.Contains(LogLevel.Warning, $"Setting 'Setting.MusicVolume' in '{SettingsPath}' is not a float (\"loud\"); using the default."));

        // Writing a proper value ends the matter.
        store.SetFloat("Setting.MusicVolume", 0.8f);
        Assert.Equal(0.8f, store.GetFloat("Setting.MusicVolume", 0.3f));
    }

    /// <summary>
    /// A bool becomes its JSON text, "false" in lower case, and not "False" as bool.ToString would
    /// give.
    /// </summary>
    [Fact]
    public void Numbers_and_bools_read_as_strings_by_their_text()
    {
        File.WriteAllText(SettingsPath, "{\"Setting.Language\": 8, \"b\": false}");
        var store = new SettingStore(SettingsPath);
        Assert.Equal("8", store.GetString("Setting.Language"));
        Assert.Equal("false", store.GetString("b", "x"));
    }

    public static TheoryData<string, Exception> ReadFailures => new()
    {
        { "no permission", new UnauthorizedAccessException("Access to the path is denied.") },
        { "read error", new IOException("Input/output error") },
    };

    /// <summary>
    /// The second constructor argument stands in for reading the file and throws the given
    /// exception. The content is then unknown, so the store must neither move the file nor write
    /// over it: it starts empty, sets IsReadOnly and keeps no copy.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReadFailures))]
    public void A_file_that_can_not_be_read_stays_untouched_and_the_game_runs_on_defaults(string what, Exception failure)
    {
        const string content = "{ \"city05\": true, \"Setting.MusicVolume\": 0.8 }";
        File.WriteAllText(SettingsPath, content);
        using var capture = new LogCapture();
        var store = new SettingStore(SettingsPath, _ => throw failure);

        Assert.True(store.IsReadOnly, what);
        Assert.Equal(0, store.Count);
        // The file says true for this key, so false proves that nothing was taken from it.
        Assert.False(store.GetBool("city05"));
        Assert.Null(store.KeptFilePath);
        var warning = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Equal($"Settings file '{SettingsPath}' can not be read ({failure.Message}); it is left as it is and the defaults apply until the game ends.", warning.Text);

        // Unlocks earned meanwhile live in memory; the file with the old ones is never written over.
        store.SetBool("city02", true);
        Assert.True(store.GetBool("city02"));
        Assert.False(store.Save());
        Assert.False(store.Save());
        store.Shutdown();
        Assert.Equal(content, File.ReadAllText(SettingsPath));
        Assert.Equal(["settings.json"], m_Dir.Entries());
        // One warning from the load and one message about saving, although Save was called twice
        // and Shutdown followed.
        Assert.Equal(2, capture.Entries.Count);
        Assert.Equal($"Settings are not saved: '{SettingsPath}' could not be read at start and is left as it was.", capture.Entries[1].Text);
    }

    /// <summary>
    /// Both cases count as a failed read and not as damage, so the store turns read-only and
    /// creates no .corrupt file. They need a Unix system, for mkfifo and /dev/zero.
    /// </summary>
    [Theory]
    [InlineData("pipe")]
    [InlineData("endless device")]
    public async Task Only_a_regular_file_is_read(string what)
    {
        if (what == "pipe")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", SettingsPath);
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        else
        {
            File.CreateSymbolicLink(SettingsPath, "/dev/zero");
        }

        using var capture = new LogCapture();

        // Reading a pipe without a writer, or /dev/zero, never ends; the guard only keeps a failure from hanging the run.
        var store = await Task.Run(() => new SettingStore(SettingsPath)).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(store.IsReadOnly);
        Assert.Equal(0, store.Count);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("(it is not a regular file)", StringComparison.Ordinal));
        store.SetBool("city02", true);
        Assert.False(store.Save());
        Assert.False(File.Exists(store.CorruptFilePath));
    }

    [Theory]
    [InlineData("a value", "{ \"city03\": true, \"Setting.Language\": \"\\uD800\", \"city04\": true }", "'Setting.Language'")]
    [InlineData("a key", "{ \"city03\": true, \"\\uDC00x\": 1, \"city04\": true }", "number 2")]
    [InlineData("a value in an array", "{ \"city03\": true, \"list\": [\"\\uD800\"], \"city04\": true }", null)]
    public void A_value_that_can_not_be_decoded_costs_its_key_only(string what, string json, string? which)
    {
        File.WriteAllText(SettingsPath, json);
        using var capture = new LogCapture();
        var store = new SettingStore(SettingsPath);

        Assert.True(store.GetBool("city03"), what);
        Assert.True(store.GetBool("city04"));
        Assert.False(File.Exists(store.CorruptFilePath));
        Assert.False(store.IsReadOnly);
        if (which != null)
        {
            var warning = Assert.Single(capture.Entries);
            Assert.StartsWith($"Setting {which} in '{SettingsPath}' can not be read (", warning.Text, StringComparison.Ordinal);
            Assert.EndsWith("); it is left out.", warning.Text, StringComparison.Ordinal);
        }

        // Saving must also work with the undecodable entry around, and the good keys must survive
        // it.
        store.SetBool("city05", true);
        Assert.True(store.Save());
        var again = new SettingStore(SettingsPath);
        Assert.True(again.GetBool("city03") && again.GetBool("city04") && again.GetBool("city05"));
    }

    /// <summary>
    /// The first copy gets plain .corrupt, and later ones count on from 2. KeptFilePath tells the
    /// name really used. Each load moves the file away, which lets the next round write a new one
    /// under the same name.
    /// </summary>
    [Fact]
    public void Every_corrupt_file_is_kept_under_a_number_of_its_own()
    {
        string[] contents = ["{ \"city02\": tru", "volume = loud", "[1]"];
        string[] kept = [SettingsPath + ".corrupt", SettingsPath + ".corrupt.2", SettingsPath + ".corrupt.3"];
        for (int i = 0; i < contents.Length; i++)
        {
            File.WriteAllText(SettingsPath, contents[i]);
            using var capture = new LogCapture();
            var store = new SettingStore(SettingsPath);
            Assert.Equal(kept[i], store.KeptFilePath);
            Assert.Contains($"kept it as '{kept[i]}'", Assert.Single(capture.Entries).Text, StringComparison.Ordinal);
        }

        // Checked after all rounds, so that a later copy written over an earlier one would show.
        for (int i = 0; i < contents.Length; i++)
        {
            Assert.Equal(contents[i], File.ReadAllText(kept[i]));
        }
    }

    [Fact]
    public void Two_copies_of_the_game_on_one_folder_save_side_by_side()
    {
        var first = new SettingStore(SettingsPath);
        var second = new SettingStore(SettingsPath);
        // Both stores live in one process, so a process id alone would not keep their temporary
        // names apart. With a shared name, one store could rename or overwrite the file the other
        // is still writing.
        Assert.NotEqual(first.TemporaryFilePath, second.TemporaryFilePath);
        Assert.StartsWith(SettingsPath + ".", first.TemporaryFilePath, StringComparison.Ordinal);

        using var capture = new LogCapture();
        var saves = new[] { first, second }.AsParallel().Select(store =>
        {
            int failed = 0;
            for (int i = 0; i < 200; i++)
            {
                // A new number every round makes each Save really write, since unchanged values
                // are not written again.
                store.SetInt("round", i);
                failed += store.Save() ? 0 : 1;
            }

            return failed;
        }).ToArray();

        Assert.Equal([0, 0], saves);
        Assert.Empty(capture.Entries);
        // Both stores end with 199, so the result is the same whichever rename comes last.
        Assert.Equal(199, new SettingStore(SettingsPath).GetInt("round"));
        Assert.Equal(["settings.json"], m_Dir.Entries());
    }

    /// <summary>
    /// Temporary names have the form path.process-number.tmp, and the first number decides:
    /// 999999999 stands for a process that is not running, while this test's own id surely is. The
    /// constructor does the clearing, as no Save is called. A file of a running process must stay,
    /// because another copy of the game may be in the middle of a save.
    /// </summary>
    [Fact]
    public void Temporary_files_of_gone_processes_are_removed_and_those_of_running_ones_kept()
    {
        File.WriteAllText(SettingsPath, "{\"a\": 1}");
        string gone = SettingsPath + ".999999999-1.tmp";
        string running = SettingsPath + $".{Environment.ProcessId}-999999.tmp";
        File.WriteAllText(gone, "{");
        File.WriteAllText(running, "{");

        var store = new SettingStore(SettingsPath);

        Assert.Equal(1, store.GetInt("a"));
        Assert.False(File.Exists(gone));
        Assert.True(File.Exists(running));
    }
}
