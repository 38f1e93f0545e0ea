namespace Mengbao.Engine.UI;

/// <summary>One laid-out line: items [Start, End) and the width without trailing spaces.</summary>
internal readonly record struct TextLine(int Start, int End, float Width);
