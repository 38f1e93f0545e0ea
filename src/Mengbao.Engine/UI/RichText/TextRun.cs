using System.Numerics;
using Mengbao.Engine.Mathematics;

namespace Mengbao.Engine.UI;

/// <summary>A drawable stretch of one line: contiguous source characters of one colour.</summary>
internal readonly record struct TextRun(int Start, int Length, Vector2 BaselineLeft, bool HasColor, Color Color);
