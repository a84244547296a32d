namespace Wrecktown.Framework.DataTables;

/// <summary>One line of a text table, as a slice of the whole text. Reused for every row of a table.</summary>
public sealed class TextDataRowSegment
{
    public string Text { get; private set; } = string.Empty;

    public int Offset { get; private set; }

    public int Length { get; private set; }

    /// <summary>1-based line number in the table text.</summary>
    public int LineNumber { get; private set; }

    /// <summary>The line without its line break.</summary>
    public ReadOnlySpan<char> Span => Text.AsSpan(Offset, Length);

    public void Set(string text, int offset, int length, int lineNumber)
    {
        Text = text;
        Offset = offset;
        Length = length;
        LineNumber = lineNumber;
    }

    public override string ToString() => Text.Substring(Offset, Length);
}
