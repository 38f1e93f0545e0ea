namespace Mengbao.Engine.Rendering;

/// <summary>
/// Character classes used by text measuring and line breaking: wide characters (a line may break
/// between any two), and the punctuation that must not start or end a line.
/// </summary>
public static class TextClass
{
    /// <summary>CJK ideographs, kana, hangul, CJK punctuation, full-width forms and supplementary-plane pictographs.</summary>
    public static bool IsWide(int c) =>
        c is >= 0x1100 and <= 0x115F
        or >= 0x2E80 and <= 0x303E
        or >= 0x3041 and <= 0x33FF
        or >= 0x3400 and <= 0x4DBF
        or >= 0x4E00 and <= 0x9FFF
        or >= 0xA000 and <= 0xA4CF
        or >= 0xAC00 and <= 0xD7A3
        or >= 0xF900 and <= 0xFAFF
        or >= 0xFE30 and <= 0xFE4F
        or >= 0xFF00 and <= 0xFF60
        or >= 0xFFE0 and <= 0xFFE6
        or >= 0x1F300 and <= 0x1FAFF
        or >= 0x20000 and <= 0x3FFFD;

    /// <summary>Closing punctuation: kept off the start of a line (it stays with the character before it).</summary>
    public static bool IsClosing(int c) => c switch
    {
        '，' or '。' or '！' or '？' or '、' or '；' or '：' or '」' or '）' or '』' or '】' or '》' or '〉' or '”' or '’'
            or '…' or '～' or ',' or '.' or '!' or '?' or ';' or ':' or ')' or ']' or '}' or '%' => true,
        _ => false,
    };

    /// <summary>Opening punctuation: kept off the end of a line (it goes with the character after it).</summary>
    public static bool IsOpening(int c) => c switch
    {
        '（' or '「' or '『' or '【' or '《' or '〈' or '“' or '‘' or '(' or '[' or '{' => true,
        _ => false,
    };
}
