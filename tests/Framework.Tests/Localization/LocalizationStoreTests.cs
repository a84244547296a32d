/*
 * Checks the localization store and its Language enum: adding and looking up strings, formatting,
 * parsing, and mapping a culture to a language. A lookup that goes wrong returns marked text
 * instead of throwing, <NoKey> before an absent key and <Error> before a key whose text can not be
 * formatted. The store has no parser of its own: ParseDictionary throws until SetHelper has
 * supplied one, and the helper adds its entries back through Store.
 */
using System.Globalization;
using Wrecktown.Framework.Localization;

namespace Wrecktown.Framework.Tests.Localization;

public class LocalizationStoreTests
{
    /// <summary>
    /// Adding a language ahead of one of these in the enum shifts its number, and this test then
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(Language.Unspecified, 0)]
    [InlineData(Language.ChineseSimplified, 8)]
    [InlineData(Language.ChineseTraditional, 9)]
    [InlineData(Language.English, 14)]
    [InlineData(Language.Korean, 28)]
    public void The_languages_the_game_supports_have_their_fixed_numbers(Language language, int value) =>
        Assert.Equal(value, (int)language);

    [Fact]
    public void The_language_list_is_alphabetical_after_unspecified()
    {
        // GetValues sorts by value, so Skip(1) drops Unspecified, which is 0.
        var names = Enum.GetValues<Language>().Skip(1).Select(l => l.ToString()).ToArray();
        Assert.Equal(names.Order(StringComparer.Ordinal), names);
        // Numbers must run from 0 without gaps or repeats.
        Assert.Equal(Enumerable.Range(0, names.Length + 1), Enum.GetValues<Language>().Select(l => (int)l));
    }

    [Fact]
    public void Raw_strings_refuse_a_held_key_and_raise_for_an_empty_one()
    {
        var store = new LocalizationStore();
        Assert.True(store.AddRawString("Menu.Start", "Start"));
        Assert.False(store.AddRawString("Menu.Start", "Again"));
        Assert.Throws<ArgumentException>(() => store.AddRawString("", "x"));
        // The refused add left the first text in place, and the count below stays at 1.
        Assert.Equal("Start", store.GetString("Menu.Start"));
        Assert.Equal("<NoKey>Missing", store.GetString("Missing"));
        Assert.Null(store.GetRawString("Missing"));
        Assert.Equal(1, store.DictionaryCount);
    }

    [Fact]
    public void Formatted_strings_fill_their_arguments()
    {
        var store = new LocalizationStore();
        store.AddRawString("City", "City {0}");
        // The brace is never closed, so formatting fails and the caller gets the marker with the
        // key.
        store.AddRawString("Broken", "City {1");
        Assert.Equal("City 3", store.GetString("City", 3));
        Assert.Equal("<Error>Broken", store.GetString("Broken", 3));
    }

    [Fact]
    public void Parsing_goes_through_the_helper()
    {
        var store = new LocalizationStore(Language.Korean);
        Assert.Throws<InvalidOperationException>(() => store.ParseDictionary("x"));
        var helper = new EchoHelper();
        store.SetHelper(helper);
        // EchoHelper succeeds only when "user" reaches it, so a true result also proves that the
        // user data is passed on.
        Assert.True(store.ParseDictionary("k=v", "user"));
        Assert.Same(store, helper.Store);
        Assert.Equal("v", store.GetString("k"));
    }

    /// <summary>
    /// The language part alone does not settle Chinese, Portuguese or Serbian: zh-CN and zh-TW
    /// differ by region, and sr-Latn-RS is told by its script.
    /// </summary>
    [Theory]
    [InlineData("en-US", Language.English)]
    [InlineData("en", Language.English)]
    [InlineData("zh-CN", Language.ChineseSimplified)]
    [InlineData("zh-Hans-CN", Language.ChineseSimplified)]
    [InlineData("zh-TW", Language.ChineseTraditional)]
    [InlineData("zh-HK", Language.ChineseTraditional)]
    [InlineData("ko-KR", Language.Korean)]
    [InlineData("fr-FR", Language.French)]
    [InlineData("pt-BR", Language.PortugueseBrazil)]
    [InlineData("sr-Latn-RS", Language.SerbianLatin)]
    [InlineData("", Language.Unspecified)]
    public void A_culture_maps_to_its_language(string culture, Language expected) =>
        Assert.Equal(expected, LocalizationStore.LanguageOf(CultureInfo.GetCultureInfo(culture)));

    private sealed class EchoHelper : LocalizationHelperBase
    {
        public override bool ParseDictionary(object dictionaryData, object? userData)
        {
            // Takes a single entry, so "k=v" becomes key k and text v. A key already held makes
            // AddRawString, and with it the parse, return false.
            var parts = ((string)dictionaryData).Split('=');
            return userData as string == "user" && Store.AddRawString(parts[0], parts[1]);
        }
    }
}
