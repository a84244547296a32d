/*
 * Exercises XmlLocalizationHelper through a LocalizationStore, which passes its data to the helper
 * and receives the strings back. A Dictionary element counts only if its Language matches the
 * store's language exactly; other elements are passed over. Data that cannot be taken makes
 * ParseDictionary return false with a warning instead of throwing. Each test gets its own store
 * from Store, with the helper set before anything is parsed.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Localization;
using Wrecktown.Game.Core;

namespace Wrecktown.Game.Tests.Data;

public class XmlLocalizationHelperTests
{
    /// <summary>
    /// Mixes valid strings with things to pass over: a comment, an Other element, a Note among the
    /// strings and a language in the wrong case. Two strings are left for English and one for
    /// Korean. The raw literal drops the common indentation, so the XML declaration stands at the
    /// very first character, as XML demands.
    /// </summary>
    private const string TwoLanguages = """
        <?xml version="1.0" encoding="utf-8"?>
        <Dictionaries>
          <!-- comment -->
          <Dictionary Language="English">
            <String Key="Menu.Start" Value="Start" />
            <String Key="Only.English" Value="yes" />
          </Dictionary>
          <Other Language="Korean"><String Key="Stray" Value="x" /></Other>
          <Dictionary Language="Korean">
            <String Key="Menu.Start" Value="시작" />
            <Note Key="Skipped" Value="x" />
          </Dictionary>
          <Dictionary Language="korean">
            <String Key="Wrong.Case" Value="x" />
          </Dictionary>
        </Dictionaries>
        """;

    private static LocalizationStore Store(Language language)
    {
        var store = new LocalizationStore(language);
        store.SetHelper(new XmlLocalizationHelper());
        return store;
    }

    [Fact]
    public void Only_the_current_languages_dictionary_is_taken()
    {
        var store = Store(Language.Korean);
        using var log = new LogCapture();
        Assert.True(store.ParseDictionary(TwoLanguages));
        Assert.Empty(log.Lines);
        Assert.Equal("시작", store.GetString("Menu.Start"));
        // The count also proves that the Note element and the English strings were left out, which
        // the two key checks below do not cover.
        Assert.Equal(1, store.DictionaryCount);
        Assert.False(store.HasRawString("Wrong.Case"));
        Assert.False(store.HasRawString("Stray"));
    }

    [Fact]
    public void The_same_key_in_two_languages_is_no_conflict()
    {
        var store = Store(Language.English);
        // Menu.Start occurs under both languages. Had both dictionaries been added, the second
        // would have been a duplicate and the parse would have returned false.
        Assert.True(store.ParseDictionary(TwoLanguages));
        Assert.Equal(["Start", "yes"], new[] { store.GetString("Menu.Start"), store.GetString("Only.English") });
    }

    [Fact]
    public void A_language_without_a_dictionary_parses_to_no_strings()
    {
        var store = Store(Language.French);
        // Finding no dictionary for the language counts as success and leaves the store empty.
        Assert.True(store.ParseDictionary(TwoLanguages));
        Assert.Equal(0, store.DictionaryCount);
    }

    [Fact]
    public void A_duplicate_key_stops_the_parse_and_keeps_what_came_before()
    {
        var store = Store(Language.English);
        using var log = new LogCapture();
        // The keys come in the order A, B, A, C. The first two are stored, the second A is refused
        // and ends the parse, and C is not reached. Nothing is rolled back, so A keeps "first".
        Assert.False(store.ParseDictionary("""
            <Dictionaries><Dictionary Language="English">
              <String Key="A" Value="first" /><String Key="B" Value="b" /><String Key="A" Value="second" /><String Key="C" Value="c" />
            </Dictionary></Dictionaries>
            """));
        Assert.Equal(["[Warning] Can not add raw string with key 'A' which may be invalid or duplicate."], log.Lines);
        Assert.Equal("first", store.GetString("A"));
        Assert.True(store.HasRawString("B"));
        Assert.False(store.HasRawString("C"));
    }

    /// <summary>
    /// The cases are unclosed elements, a wrong root, a missing Key, a missing Value, an empty Key
    /// and a document type declaration. The empty Key ends in the exception warning too, not in the
    /// one for a duplicate key.
    /// </summary>
    [Theory]
    [InlineData("<Dictionaries><Dictionary Language=\"English\">")]
    [InlineData("<Other />")]
    [InlineData("<Dictionaries><Dictionary Language=\"English\"><String Value=\"v\" /></Dictionary></Dictionaries>")]
    [InlineData("<Dictionaries><Dictionary Language=\"English\"><String Key=\"k\" /></Dictionary></Dictionaries>")]
    [InlineData("<Dictionaries><Dictionary Language=\"English\"><String Key=\"\" Value=\"v\" /></Dictionary></Dictionaries>")]
    [InlineData("<!DOCTYPE d [<!ENTITY e \"x\">]><Dictionaries />")]
    public void Malformed_dictionaries_are_refused_with_the_exception_warning(string xml)
    {
        var store = Store(Language.English);
        using var log = new LogCapture();
        Assert.False(store.ParseDictionary(xml));
        var line = Assert.Single(log.Lines);
        // Only the start is compared, because the rest is the exception's own text.
        Assert.StartsWith("[Warning] Can not parse dictionary data with exception '", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Data_that_is_not_text_is_refused_with_its_type()
    {
        var store = Store(Language.English);
        using var log = new LogCapture();
        Assert.False(store.ParseDictionary(new byte[] { 1 }));
        Assert.Equal(["[Warning] Can not parse dictionary data which type 'System.Byte[]' is invalid."], log.Lines);
    }
}
