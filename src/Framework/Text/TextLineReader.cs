namespace Wrecktown.Framework.Text;

/// <summary>
/// Walks the lines of a config or table text (LF, CRLF or CR endings) and hands over the ones that hold data:
/// empty lines and lines starting with '#' are skipped, but counted, so errors name the line a person sees.
/// Allocation-free; the text is not copied.
/// </summary>
public struct TextLineReader
{
    private readonly string m_Text;
    private int m_Position;

    public TextLineReader(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        m_Text = text;
        m_Position = 0;
        LineNumber = 0;
    }

    /// <summary>1-based number of the line last handed over.</summary>
    public int LineNumber { get; private set; }

    /// <summary>The next data line as a start and a length in the text; false at the end.</summary>
    public bool TryReadDataLine(out int start, out int length)
    {
        var text = m_Text;
        while (m_Position < text.Length)
        {
            LineNumber++;
            start = m_Position;
            int end = text.AsSpan(start).IndexOfAny('\r', '\n');
            end = end < 0 ? text.Length : start + end;
            m_Position = end;
            if (m_Position < text.Length)
            {
                m_Position += text[m_Position] == '\r' && m_Position + 1 < text.Length && text[m_Position + 1] == '\n' ? 2 : 1;
            }

            if (end == start || text[start] == '#')
            {
                continue;
            }

            length = end - start;
            return true;
        }

        start = text.Length;
        length = 0;
        return false;
    }
}
