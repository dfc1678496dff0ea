namespace Zovanteer.Engine.Json;

/// <summary>Turns byte offsets in UTF-8 text into the line and character column people see in an editor.</summary>
internal static class TextPosition
{
    public static (int Line, int Column) At(ReadOnlySpan<byte> utf8, long byteOffset)
    {
        if (byteOffset > utf8.Length) byteOffset = utf8.Length;
        int line = 1, column = 1;
        for (int i = 0; i < byteOffset; i++)
        {
            byte b = utf8[i];
            if (b == (byte)'\n')
            {
                line++;
                column = 1;
            }
            else if ((b & 0xC0) != 0x80)
            {
                column++;
            }
        }
        return (line, column);
    }

    /// <summary>The byte offset of a zero-based line and byte position within it, as the JSON reader reports them.</summary>
    public static long OffsetOf(ReadOnlySpan<byte> utf8, long zeroBasedLine, long bytePositionInLine)
    {
        long offset = 0;
        for (long line = 0; line < zeroBasedLine && offset < utf8.Length; offset++)
        {
            if (utf8[(int)offset] == (byte)'\n') line++;
        }
        return offset + bytePositionInLine;
    }
}
