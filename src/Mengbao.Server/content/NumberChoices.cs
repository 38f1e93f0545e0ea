using System.Globalization;

namespace Mengbao.Server.Content;

/// <summary>
/// Builds four number options from the answer and the slips children really make. The options are
/// the corners of a small figure of two slips (a 2 x 2 block: slip A, slip B, both), or neighbouring
/// multiplication facts, with the answer on a random corner: every option then stands in the same
/// relation to the others, so neither the largest, the middle one nor "the one the others are a
/// step away from" gives the answer away.
/// </summary>
internal static class NumberChoices
{
    public static string Text(decimal value) => value.ToString("0.####", CultureInfo.InvariantCulture);

    /// <summary>The same value without trailing zeros in its scale (0.100 becomes 0.1).</summary>
    public static decimal Normal(decimal value) => value / 1.0000000000000000000000000000m;

    /// <summary>
    /// Options around <paramref name="right"/> made of slips of <paramref name="slipA"/> and
    /// <paramref name="slipB"/> (a carry forgotten, a count off by one, ...), all within
    /// <paramref name="min"/>..<paramref name="max"/>.
    /// </summary>
    public static GeneratedQuestion Question(string title, decimal right, string explanation, Random random,
        decimal slipA, decimal slipB, decimal min = 0, decimal max = decimal.MaxValue, string unit = "")
    {
        // A slip of a hundred around an answer of fifty is no slip anyone makes: use the next place down.
        while (slipB > Math.Abs(right) && slipA >= 10 && right % (slipA / 10) == 0)
        {
            slipA /= 10;
            slipB /= 10;
        }
        var values = Block(right, slipA, slipB, min, max, random)
            ?? Block(right, slipA, slipA * 2, min, max, random)
            ?? Line(right, slipA, min, max, random)
            ?? throw new InvalidOperationException($"no options fit around {right} in {min}..{max}");
        return Finish(title, right, values, explanation, unit);
    }

    /// <summary>Options for a product of the multiplication table: the four facts of a 2 x 2 block of the table.</summary>
    public static GeneratedQuestion TableFact(string title, int a, int b, string explanation, Random random, string unit = "")
    {
        var placements = new List<decimal[]>();
        foreach (var (i, j) in new[] { (0, 0), (-1, 0), (0, -1), (-1, -1) })
        {
            int a0 = a + i, b0 = b + j;
            if (a0 < 1 || b0 < 1) continue;
            var corners = new decimal[] { a0 * b0, (a0 + 1) * b0, a0 * (b0 + 1), (a0 + 1) * (b0 + 1) };
            if (corners.Distinct().Count() == 4) placements.Add(corners);
        }
        if (placements.Count == 0)
        {
            return Question(title, a * b, explanation, random, Math.Max(a, b), 1, unit: unit);
        }
        return Finish(title, a * b, placements[random.Next(placements.Count)], explanation, unit);
    }

    private static GeneratedQuestion Finish(string title, decimal right, decimal[] values, string explanation, string unit)
    {
        var wrong = values.Where(v => v != right).Select(v => Text(v) + unit).ToList();
        return new GeneratedQuestion(title, Text(right) + unit, wrong, explanation);
    }

    private static decimal[]? Block(decimal right, decimal a, decimal b, decimal min, decimal max, Random random)
    {
        var placements = new List<decimal[]>();
        foreach (var (i, j) in new[] { (0, 0), (-1, 0), (0, -1), (-1, -1) })
        {
            var origin = right + i * a + j * b;
            var corners = new[] { origin, origin + a, origin + b, origin + a + b };
            if (corners.All(c => c >= min && c <= max) && corners.Distinct().Count() == 4) placements.Add(corners);
        }
        return placements.Count == 0 ? null : placements[random.Next(placements.Count)];
    }

    private static decimal[]? Line(decimal right, decimal step, decimal min, decimal max, Random random)
    {
        var placements = Enumerable.Range(0, 4)
            .Select(k => Enumerable.Range(0, 4).Select(i => right + (i - k) * step).ToArray())
            .Where(line => line.All(c => c >= min && c <= max))
            .ToList();
        return placements.Count == 0 ? null : placements[random.Next(placements.Count)];
    }
}
