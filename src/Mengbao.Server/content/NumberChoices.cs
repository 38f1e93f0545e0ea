using System.Globalization;

namespace Mengbao.Server.Content;

/// <summary>Builds three plausible wrong answers near a right number.</summary>
internal static class NumberChoices
{
    public static string Text(decimal value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    public static GeneratedQuestion Question(string title, decimal right, string explanation, Random random, decimal step = 1, bool allowNegative = false, string unit = "")
    {
        var wrong = new List<string>();
        var offsets = new[] { 1, -1, 2, -2, 10, -10, 3, -3, 5, -5 }.OrderBy(_ => random.Next()).ToList();
        foreach (var offset in offsets)
        {
            var candidate = right + offset * step;
            // Zero and negative amounts only make sense as options where the answer could be one.
            if (!allowNegative && (candidate < 0 || (candidate == 0 && right > 0)))
            {
                continue;
            }
            var text = Text(candidate) + unit;
            if (!wrong.Contains(text) && candidate != right)
            {
                wrong.Add(text);
            }
            if (wrong.Count == 3)
            {
                break;
            }
        }
        return new GeneratedQuestion(title, Text(right) + unit, wrong, explanation);
    }
}
