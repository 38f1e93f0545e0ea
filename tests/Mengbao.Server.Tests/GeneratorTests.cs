/*
 * Draws at least 2000 questions from each generated course and checks them in three ways: the form
 * and range of the options, how often a guesser that sees only the options is right, and the
 * marked answer of fraction computations. Sample makes the draws from a seed based on the course
 * id, a different one for each test, so a failure can be repeated. The regexes at the end pick out
 * the titles, options and explanations that each rule applies to.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Mengbao.Server.Content;
using Xunit.Abstractions;

namespace Mengbao.Server.Tests;

/// <summary>Generated maths, drawn thousands of times per grade: invariants a maths teacher would mark.</summary>
public sealed partial class GeneratorTests(ITestOutputHelper output)
{
    private static readonly GameContent Content = GameContent.Load(20);

    private const int Samples = 2000;

    public static TheoryData<int> GeneratedCourses() => new(Content.Courses.Where(c => c.IsGenerated).Select(c => c.Id));

    /// <summary>
    /// Draw must return at least one question per call, or the loop wouldn't end. The last batch is
    /// kept whole, so the list can exceed Samples.
    /// </summary>
    private static List<QuestionItem> Sample(CourseDefinition course, int seed)
    {
        var random = new Random(seed);
        var made = new List<QuestionItem>();
        while (made.Count < Samples) made.AddRange(Content.Draw(course, 20, random));
        return made;
    }

    [Theory]
    [MemberData(nameof(GeneratedCourses))]
    public void Options_are_distinct_in_value_in_lowest_terms_and_in_a_sensible_range(int courseId)
    {
        var course = Content.CoursesById[courseId];
        // Problems are collected instead of asserted one by one, so a single run shows how
        // widespread a fault is.
        var problems = new List<string>();
        foreach (var q in Sample(course, courseId))
        {
            var where = $"\"{q.Title}\" {string.Join(" | ", q.Options)}";
            var right = q.Options[q.Answer - 1];
            var values = q.Options.Select(OptionGuessers.Value).ToList();
            if (values.All(v => v != null))
            {
                if (values.Distinct().Count() != 4) problems.Add($"{where}: two options have one value");
                var r = values[q.Answer - 1]!.Value;
                var spread = values.Max()!.Value - values.Min()!.Value;
                // With a right answer of 6 the options may span 20; with 50 they may span 100.
                if (spread > Math.Max(2 * Math.Abs(r), 20)) problems.Add($"{where}: options spread over {spread}");
            }
            // The space after each option keeps neighbours apart: 1/2 followed by 3 would
            // otherwise read as 1/23.
            foreach (Match f in Fraction().Matches(string.Concat(q.Options.Select(o => o + " "))))
            {
                int n = int.Parse(f.Groups[1].Value, CultureInfo.InvariantCulture), d = int.Parse(f.Groups[2].Value, CultureInfo.InvariantCulture);
                // Rejects 6/8 (common divisor 2), 3/1 (denominator below 2) and 0/5 (common
                // divisor 5).
                if (d < 2 || Gcd(n, d) != 1) problems.Add($"{where}: {f.Value} is not in lowest terms");
            }
            if (course.Grade < 7 && q.Options.Any(o => o.StartsWith('-'))) problems.Add($"{where}: a negative option before grade 7");
            if (course.Grade == 1)
            {
                // 8 + 5 with answer 13 stays within 20, so an option of 21 is a problem; 30 + 5
                // raises the limit to 100. An answer without a value counts as 0 and leaves the
                // limit alone.
                var limit = Numbers(q.Title).Append(values[q.Answer - 1] ?? 0).All(n => n <= 20) ? 20 : 100;
                if (values.Any(v => v > limit)) problems.Add($"{where}: an option above {limit}");
            }
            if (Rectangle().Match(q.Title) is { Success: true } rect && Number(rect.Groups[1].Value) < Number(rect.Groups[2].Value))
                problems.Add($"{where}: the length is shorter than the width");
            if (Price().Match(q.Title) is { Success: true } price && values.Any(v => v >= Number(price.Groups[1].Value)))
                problems.Add($"{where}: a price at or above the original");
            // Unlike the comparisons with > or >=, which are false for null, this pattern also
            // reports an option that has no value.
            if (q.Title.Contains("概率", StringComparison.Ordinal) && values.Any(v => v is not (> 0 and < 1)))
                problems.Add($"{where}: a probability outside 0..1");
            if (Scores().Match(q.Title) is { Success: true } scores)
            {
                var all = Enumerable.Range(1, 3).Select(i => Number(scores.Groups[i].Value)).ToList();
                if (values.Any(v => v < all.Min() || v > all.Max())) problems.Add($"{where}: an average outside the scores");
            }
            // Looks for each number of the right option as plain text, so 3/4 needs both a 3 and a
            // 4, and a 5 is also found inside 15.
            if (AnyNumber().Matches(right).Any(n => !q.Explanation.Contains(n.Value, StringComparison.Ordinal)))
                problems.Add($"{where}: the explanation never reaches the answer");
            if (NeedlessTerm().IsMatch(q.Title + " " + q.Explanation)) problems.Add($"{where}: a term written out that is not needed: {q.Explanation}");
            if (SharedRatio().Match(q.Title) is { Success: true } ratio && Gcd(int.Parse(ratio.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(ratio.Groups[2].Value, CultureInfo.InvariantCulture)) != 1)
                problems.Add($"{where}: a ratio not in lowest terms");
            if (course.Grade <= 6 && ZeroProduct().IsMatch(q.Explanation)) problems.Add($"{where}: the working multiplies by a zero digit: {q.Explanation}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(30)) + $"\n({problems.Count} problems)");
    }

    [Theory]
    [MemberData(nameof(GeneratedCourses))]
    public void No_way_of_guessing_from_the_options_alone_beats_chance(int courseId)
    {
        var course = Content.CoursesById[courseId];
        var questions = Sample(course, courseId + 1);
        var random = new Random(courseId);
        // Pick gives an index from 0 while Answer counts from 1, hence the subtraction.
        var scores = OptionGuessers.All.Select(g => (g.Name, Score: questions.Count(q => g.Pick(q.Options, random) == q.Answer - 1) / (double)questions.Count)).ToList();
        output.WriteLine($"{course.BookName} grade {course.Grade}: " + string.Join(", ", scores.Select(s => $"{s.Name} {s.Score:P0}")));
        // Blind choice among four options scores about 25%. Over 2000 questions chance moves that
        // by roughly one point, so 35%, or 700 hits, leaves ample room for noise.
        Assert.All(scores, s => Assert.True(s.Score <= 0.35, $"{course.BookName} grade {course.Grade}: \"{s.Name}\" picks the answer {s.Score:P0} of the time"));
    }

    [Theory]
    [MemberData(nameof(GeneratedCourses))]
    public void Computations_and_fractions_have_the_right_answer_marked(int courseId)
    {
        var checkedCount = 0;
        foreach (var q in Sample(Content.CoursesById[courseId], courseId + 2))
        {
            var m = FractionSum().Match(q.Title);
            if (!m.Success) continue;
            var a = (N: long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), D: long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            var b = (N: long.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture), D: long.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture));
            // The result is left unreduced: 1/2 + 1/6 gives 8/12, which the divisor 4 below turns
            // into 2/3. FractionSum admits only +, × and ÷, so the last arm is division, done by
            // swapping the second fraction.
            var (n, d) = m.Groups[3].Value switch
            {
                "+" => (a.N * b.D + b.N * a.D, a.D * b.D),
                "×" => (a.N * b.N, a.D * b.D),
                _ => (a.N * b.D, a.D * b.N),
            };
            var g = Gcd((int)n, (int)d);
            // Compares text, so the marked option must be in lowest terms, and a whole result such
            // as 4/4 must be written as 1.
            Assert.Equal(d / g == 1 ? $"{n / g}" : $"{n / g}/{d / g}", q.Options[q.Answer - 1]);
            checkedCount++;
        }
        // Other courses may have no such titles and pass with nothing checked; these must supply
        // more than 100.
        if (Content.CoursesById[courseId].Grade is 5 or 6 && Content.CoursesById[courseId].BookName == "数学口算")
            Assert.True(checkedCount > 100, $"only {checkedCount} fraction computations recognised");
    }

    /// <summary>
    /// Euclid's algorithm: (8, 12) goes to (12, 8), (8, 4), (4, 0) and gives 4. With one argument 0
    /// it returns the other's absolute value.
    /// </summary>
    private static int Gcd(int a, int b)
    {
        while (b != 0) (a, b) = (b, a % b);
        return Math.Abs(a);
    }

    private static double Number(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    private static IEnumerable<double> Numbers(string s) => AnyNumber().Matches(s).Select(m => Number(m.Value));

    /// <summary>
    /// The guards leave out √2/2 and parts of decimals such as 1.5/2. A leading minus isn't
    /// captured, so -3/4 is checked as 3/4.
    /// </summary>
    [GeneratedRegex(@"(?<![\d.√])(\d+)/(\d+)(?![\d.])")]
    private static partial Regex Fraction();

    [GeneratedRegex(@"长 (\d+)\D+宽 (\d+)")]
    private static partial Regex Rectangle();

    [GeneratedRegex(@"原价 (\d+) 元，打")]
    private static partial Regex Price();

    [GeneratedRegex(@"(\d+)、(\d+)、(\d+) 分")]
    private static partial Regex Scores();

    [GeneratedRegex(@"^(\d+)/(\d+) ([+×÷]) (\d+)/(\d+) = \?$")]
    private static partial Regex FractionSum();

    /// <summary>
    /// Unsigned: -5 yields 5, so the rules built on it compare magnitudes.
    /// </summary>
    [GeneratedRegex(@"\d+(?:\.\d+)?")]
    private static partial Regex AnyNumber();

    /// <summary>
    /// Finds "+ 0" and "1x" but passes over "+ 0.5" and "11x", where the digit belongs to a longer
    /// number.
    /// </summary>
    [GeneratedRegex(@"[+-] 0(?![\d.])|(?<![\d.])1x")]
    private static partial Regex NeedlessTerm();

    [GeneratedRegex(@"按 (\d+) : (\d+) 分")]
    private static partial Regex SharedRatio();

    /// <summary>
    /// Finds 0 × 5 and 5 × 0, but not 10 × 5 or 5 × 0.2.
    /// </summary>
    [GeneratedRegex(@"(?<![\d.])0 × \d|\d × 0(?![\d.])")]
    private static partial Regex ZeroProduct();
}
