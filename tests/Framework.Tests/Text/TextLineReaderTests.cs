/*
 * Drives the reader over whole texts and compares every data line, prefixed with its number, with
 * one joined string.
 */
using Wrecktown.Framework.Text;

namespace Wrecktown.Framework.Tests.Text;

public class TextLineReaderTests
{
    [Theory]
    [InlineData("", "")]
    [InlineData("a", "1:a")]
    [InlineData("a\nb\n", "1:a|2:b")]
    [InlineData("a\r\nb\r\n", "1:a|2:b")]
    [InlineData("a\rb", "1:a|2:b")]
    [InlineData("# head\n\na\r\n\r\n#x\nb", "3:a|6:b")]
    [InlineData("\n\n\n", "")]
    [InlineData("a\r", "1:a")]
    [InlineData(" #not a comment\n", "1: #not a comment")]
    public void Hands_over_the_data_lines_with_their_numbers(string text, string expected)
    {
        var reader = new TextLineReader(text);
        var seen = new List<string>();
        // Skipped lines still count: in the sixth case the comment and the blank line take numbers
        // 1 and 2, so "a" is reported as 3.
        while (reader.TryReadDataLine(out int start, out int length))
        {
            seen.Add($"{reader.LineNumber}:{text.Substring(start, length)}");
        }

        Assert.Equal(expected, string.Join('|', seen));
        // Asking again after the end must keep returning false.
        Assert.False(reader.TryReadDataLine(out _, out _));
    }
}
