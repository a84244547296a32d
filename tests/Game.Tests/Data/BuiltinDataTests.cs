/*
 * Tests how the built-in component turns its embedded texts into build information and a default
 * dictionary. Most tests start a host, step it once so that the static accessors are filled,
 * optionally replace a text, and only then call the matching init method under a log capture. The
 * key comparison needs no host: it parses the component's own XML into a separate store per
 * language.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Localization;
using Wrecktown.Game.Core;
using Wrecktown.Game.Tests.Support;

namespace Wrecktown.Game.Tests.Data;

public class BuiltinDataTests
{
    /// <summary>
    /// Languages that the default dictionary must cover completely; shipping another one means
    /// adding it here.
    /// </summary>
    private static readonly Language[] s_Shipped = [Language.English, Language.ChineseSimplified, Language.ChineseTraditional, Language.Korean];

    [Fact]
    public void The_built_in_build_information_parses()
    {
        using var host = new GameTestHost();
        host.Step();
        // Capturing starts after the step, so lines logged during start-up do not count against
        // the parse.
        using var log = new LogCapture();
        GameEntry.BuiltinData!.InitBuildInfo();
        Assert.Empty(log.Lines);
        var info = GameEntry.BuiltinData.BuildInfo!;
        Assert.Equal("1.0.0", info.GameVersion);
        Assert.Equal(1, info.InternalGameVersion);
    }

    /// <summary>
    /// Null and empty text are reported as missing, at info level. The JSON literal null is present
    /// but yields no object, so it is a parse failure like broken syntax or a word where a number
    /// belongs.
    /// </summary>
    [Theory]
    [InlineData(null, "[Info] Build info can not be found or empty.")]
    [InlineData("", "[Info] Build info can not be found or empty.")]
    [InlineData("null", "[Warning] Parse build info failure.")]
    [InlineData("{not json", "[Warning] Parse build info failure.")]
    [InlineData("{\"InternalGameVersion\":\"three\"}", "[Warning] Parse build info failure.")]
    public void Missing_or_bad_build_information_leaves_none(string? text, string line)
    {
        using var host = new GameTestHost();
        host.Step();
        var builtin = GameEntry.BuiltinData!;
        // The text has to be replaced before the init call, which is what reads it.
        builtin.BuildInfoText = text;
        using var log = new LogCapture();
        builtin.InitBuildInfo();
        // Compares the whole log, so one additional line would fail the test.
        Assert.Equal([line], log.Lines);
        Assert.Null(builtin.BuildInfo);
    }

    [Fact]
    public void The_default_dictionary_is_parsed_for_the_current_language()
    {
        using var host = new GameTestHost();
        host.Step();
        // The language must be set first, since the dictionary is parsed for whichever language is
        // current.
        GameEntry.Localization!.Language = Language.ChineseSimplified;
        using var log = new LogCapture();
        GameEntry.BuiltinData!.InitDefaultDictionary();
        Assert.Empty(log.Lines);
        Assert.Equal("开始", GameEntry.Localization.GetString("Menu.Start"));
    }

    [Theory]
    [InlineData(null, "[Info] Default dictionary can not be found or empty.")]
    [InlineData("<Dictionaries>", "[Warning] Parse default dictionary failure.")]
    public void Missing_or_bad_default_dictionary_is_reported(string? text, string last)
    {
        using var host = new GameTestHost();
        host.Step();
        GameEntry.BuiltinData!.DefaultDictionaryText = text;
        using var log = new LogCapture();
        GameEntry.BuiltinData.InitDefaultDictionary();
        // Only the last line is compared, which leaves room for the parser to log details before
        // it.
        Assert.Equal(last, log.Lines[^1]);
        Assert.Equal(0, GameEntry.Localization!.DictionaryCount);
    }

    [Fact]
    public void The_default_dictionary_has_the_same_keys_in_every_shipped_language()
    {
        // A newly constructed component already carries its default text.
        string xml = new BuiltinDataComponent().DefaultDictionaryText!;
        var keySets = new List<string[]>();
        foreach (var language in s_Shipped)
        {
            // A store of its own for each language keeps entries of one from hiding gaps in
            // another.
            var store = new LocalizationStore(language);
            store.SetHelper(new XmlLocalizationHelper());
            using var log = new LogCapture();
            Assert.True(store.ParseDictionary(xml));
            Assert.Empty(log.Lines);
            // A lower bound, so texts can be added without touching the test, while a largely
            // empty language still fails.
            Assert.True(store.DictionaryCount >= 30);
            foreach (var key in new[] { "Menu.Start", "SelectCity.Title", "Common.Locked", "Common.WatchVideoToUnlock", "Load.Loading", "Settings.SoundOn", "Settings.SoundOff", "Settings.BackToMenu", "Common.Close", "Reset.Title", "NewSkill.Title", "Common.Unlock", "Common.ClaimReward" })
            {
                // Blank text counts as lacking, just as a null result does.
                Assert.False(string.IsNullOrWhiteSpace(store.GetRawString(key)), $"{language} lacks {key}");
            }

            keySets.Add(Keys(store, xml));
        }

        // Every set is compared with the first language's set, so a failure can also mean that the
        // first one is wrong.
        Assert.All(keySets, k => Assert.Equal(keySets[0], k));
    }

    /// <summary>
    /// Reads the keys from the XML, not from the store, and matches the attribute against the exact
    /// enum name. Sorting makes the order in the XML irrelevant, but duplicates are kept, so a key
    /// repeated in one language alone makes the arrays differ.
    /// </summary>
    private static string[] Keys(LocalizationStore store, string xml) =>
        System.Xml.Linq.XDocument.Parse(xml).Root!.Elements("Dictionary")
            .Where(d => (string?)d.Attribute("Language") == store.Language.ToString())
            .SelectMany(d => d.Elements("String").Select(s => (string)s.Attribute("Key")!))
            .Order(StringComparer.Ordinal).ToArray();
}
