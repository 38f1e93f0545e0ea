/*
 * Guesses an answer from the texts of the options alone, giving a measure of how far their looks
 * give the answer away. The strategies in All reduce to a score per option: ByValue turns the
 * texts into numbers through Value and scores those, while the rest score the text itself. Both
 * routes end in Best, which draws among the top scores with the caller's Random, so a seeded
 * Random gives repeatable picks. The option list must not be empty, because Best takes a maximum.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Mengbao.Server.Tests;

/// <summary>
/// Ways a child could pick an option from the options' looks alone, without working the question
/// out. Each returns the position it picks; ties are broken at random.
/// </summary>
internal static partial class OptionGuessers
{
    /// <summary>
    /// Scores are maximised, so "smallest" and "shortest" negate theirs. "middle" negates the
    /// summed distance to the other values: for 1, 2, 3, 10 the sums are 12, 10, 10, 24, so 2 and 3
    /// tie.
    /// </summary>
    public static readonly (string Name, Func<IReadOnlyList<string>, Random, int> Pick)[] All =
    [
        ("largest", (o, r) => ByValue(o, r, v => v)),
        ("smallest", (o, r) => ByValue(o, r, v => -v)),
        ("middle", (o, r) => ByValue(o, r, (v, all) => -all.Sum(w => Math.Abs(w - v)))),
        ("round steps", (o, r) => ByValue(o, r, (v, all) => all.Count(w => w != v && IsRoundStep(Math.Abs(w - v))))),
        ("longest", (o, r) => Best(o, r, s => s.Length)),
        ("shortest", (o, r) => Best(o, r, s => -s.Length)),
        ("shares most", (o, r) => Best(o, r, s => o.Where(x => x != s).Sum(x => Shared(s, x)))),
        ("shares least", (o, r) => Best(o, r, s => -o.Where(x => x != s).Sum(x => Shared(s, x)))),
        ("repeated numbers", (o, r) => Best(o, r, s => Numbers(s).Sum(n => o.Count(x => x != s && Numbers(x).Contains(n))))),
    ];

    /// <summary>The option's value: a number, a fraction, a time, a ratio, a quotient with remainder; null otherwise.</summary>
    public static double? Value(string option)
    {
        // Text after the number is allowed if it has no digit, slash or colon, so a unit does not
        // prevent a match.
        var m = Shape().Match(option);
        if (!m.Success) return null;
        var a = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        if (!m.Groups[3].Success) return a;
        var b = double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        // "3/4" and "3 : 4" give 0.75, "1:30" gives 90, and "7……2" gives 7.02, which keeps
        // quotients in order with the remainder as a small addition.
        return m.Groups[2].Value switch
        {
            "/" or " : " => b == 0 ? null : a / b,
            ":" => a * 60 + b,
            _ => a + b / 100,
        };
    }

    private static int ByValue(IReadOnlyList<string> options, Random r, Func<double, double> score) =>
        ByValue(options, r, (v, _) => score(v));

    private static int ByValue(IReadOnlyList<string> options, Random r, Func<double, IReadOnlyList<double>, double> score)
    {
        var values = options.Select(Value).ToList();
        // A single option without a value makes the whole pick random, since the scores compare
        // all values together.
        if (values.Any(v => v == null)) return r.Next(options.Count);
        var all = values.Select(v => v!.Value).ToList();
        return Best(options, r, s => score(all[IndexOf(options, s)], all));
    }

    private static int IndexOf(IReadOnlyList<string> options, string s)
    {
        for (var i = 0; i < options.Count; i++) if (options[i] == s) return i;
        return -1;
    }

    private static int Best(IReadOnlyList<string> options, Random r, Func<string, double> score)
    {
        var scores = options.Select(score).ToList();
        var top = scores.Max();
        var best = Enumerable.Range(0, options.Count).Where(i => scores[i] == top).ToList();
        return best[r.Next(best.Count)];
    }

    /// <summary>
    /// True for 1, 2, 3 or 5 times a power of ten: 0.2 and 30 pass, 4 and 0.25 do not. The
    /// tolerance absorbs floating-point drift from the repeated multiplication.
    /// </summary>
    private static bool IsRoundStep(double d)
    {
        for (var p = 0.001; p <= 1000; p *= 10)
            foreach (var k in new[] { 1, 2, 3, 5 })
                if (Math.Abs(d - k * p) < 1e-9) return true;
        return false;
    }

    /// <summary>
    /// Counts common characters with repeats, using up one occurrence in b per match: "112" and
    /// "121" share 3, "11" and "1" share 1.
    /// </summary>
    private static int Shared(string a, string b)
    {
        var counts = b.GroupBy(c => c).ToDictionary(g => g.Key, g => g.Count());
        var shared = 0;
        foreach (var c in a)
        {
            if (counts.TryGetValue(c, out var n) && n > 0)
            {
                shared++;
                counts[c] = n - 1;
            }
        }
        return shared;
    }

    /// <summary>
    /// Digit runs are compared as text and counted once per option, so "10+10" yields a single
    /// "10".
    /// </summary>
    private static IEnumerable<string> Numbers(string s) => Digits().Matches(s).Select(m => m.Value).Distinct();

    [GeneratedRegex(@"^(-?\d+(?:\.\d+)?)(?:(/|:| : |……)(\d+))?(?:[^\d/:]*)$")]
    private static partial Regex Shape();

    [GeneratedRegex(@"\d+")]
    private static partial Regex Digits();
}
