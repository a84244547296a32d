/*
 * Pins how EnumUtility converts between names, numbers and members, with Language and UIFormId as
 * sample enumerations. Unparsable text and undefined numbers both end at the zero member, and for
 * text the error entry is checked as well. The text tests open a LogCapture before converting, so
 * they read what the call itself logged.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Localization;
using Wrecktown.Game.Core;

namespace Wrecktown.Game.Tests.Data;

public class EnumUtilityTests
{
    /// <summary>
    /// Digits given as text go through the same method as names: "8" gives the member numbered 8.
    /// </summary>
    [Theory]
    [InlineData("Korean", Language.Korean)]
    [InlineData("ChineseTraditional", Language.ChineseTraditional)]
    [InlineData("8", Language.ChineseSimplified)]
    public void Names_and_numbers_convert_to_values(string text, Language expected)
    {
        using var log = new LogCapture();
        Assert.Equal(expected, EnumUtility<Language>.StringConvertToEnum(text));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Case counts: "korean" fails although "Korean" parses.
    /// </summary>
    [Theory]
    [InlineData("Klingon")]
    [InlineData("")]
    [InlineData("korean")]
    public void An_unparsable_name_logs_an_error_and_gives_the_zero_value(string text)
    {
        using var log = new LogCapture();
        Assert.Equal(Language.Unspecified, EnumUtility<Language>.StringConvertToEnum(text));
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.StartsWith($"转换枚举{text}失败:", entry.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(28, Language.Korean)]
    [InlineData(0, Language.Unspecified)]
    [InlineData(999, Language.Unspecified)]
    [InlineData(-1, Language.Unspecified)]
    public void Numbers_the_enumeration_does_not_define_give_the_zero_value(int number, Language expected) =>
        Assert.Equal(expected, EnumUtility<Language>.IntConvertToEnum(number));

    [Fact]
    public void Values_convert_to_names_and_numbers()
    {
        Assert.Equal("English", EnumUtility<Language>.EnumConvertToString(Language.English));
        Assert.Equal(14, EnumUtility<Language>.EnumConvertToInt(Language.English));
        Assert.Equal(UIFormId.GameForm, EnumUtility<UIFormId>.IntConvertToEnum(105));
        // 105 + 256 is 361, whose low byte is 105 again, so a conversion that cut the number down
        // to a byte would give GameForm here.
        Assert.Equal(UIFormId.Undefined, EnumUtility<UIFormId>.IntConvertToEnum(105 + 256));
    }
}
