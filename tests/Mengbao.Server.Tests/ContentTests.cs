/*
 * Checks the content that GameContent.Load returns: pets, props, grades, courses with their
 * questions, and starter pets. The tests share one loaded instance and only read it, so their
 * order doesn't matter; one test loads a second instance to compare with the first. The
 * computation test works out answers from the question titles, through Computation, Number and
 * Apply, and compares them with the option marked right.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Mengbao.Server.Content;

namespace Mengbao.Server.Tests;

public sealed partial class ContentTests
{
    private static readonly GameContent Content = GameContent.Load();

    [Fact]
    public void Pets_props_and_grades_are_complete_and_in_id_order()
    {
        Assert.Equal([1, 2, 3, 4, 5, 6], Content.Pets.Select(p => p.Id));
        Assert.Equal(["小黄鸭", "小海狮", "小鹦鹉", "小球球", "小雄鹰", "小乌龟"], Content.Pets.Select(p => p.Name));
        // The order is relied on below: Skip(4) gives ids 5 to 8 only because the ids run from 1
        // to 8 in sequence.
        Assert.Equal(Enumerable.Range(1, 8), Content.Props.Select(p => p.Id));
        Assert.All(Content.Props, p => Assert.InRange(p.Type, 1, 2));
        // The battle offers ids 5-8; both phases must have something to use.
        Assert.Contains(Content.Props.Skip(4), p => p.Type == 1);
        Assert.Contains(Content.Props.Skip(4), p => p.Type == 2);
        Assert.Equal(1, Content.Prop(7)!.Type);
        Assert.Equal(Enumerable.Range(1, 9), Content.Grades.Select(g => g.Grade));
        Assert.Equal("一年级", Content.Grade(1)!.Display);
    }

    [Fact]
    public void Every_bank_has_ten_sound_questions_and_there_are_several_hundred()
    {
        Assert.All(Content.Courses, course =>
        {
            Assert.True(course.Questions.Count >= 10, $"course {course.Id} has {course.Questions.Count} questions");
            Assert.NotNull(Content.Pet(course.PetId));
            Assert.All(course.Questions, q =>
            {
                Assert.Equal(4, q.Options.Count);
                // Compares option texts, not values, so 1/2 and 2/4 would count as different here.
                Assert.Equal(4, q.Options.Distinct().Count());
                // Answer counts from 1, which is why the marked option is read as Options[Answer -
                // 1].
                Assert.InRange(q.Answer, 1, 4);
                Assert.InRange(q.Level, 1, 3);
                Assert.Equal(course.PetId, q.PetId);
                Assert.False(string.IsNullOrWhiteSpace(q.Title));
                Assert.False(string.IsNullOrWhiteSpace(q.Explanation));
            });
        });
        Assert.True(Content.QuestionsById.Count >= 300, $"{Content.QuestionsById.Count} questions");
        Assert.All(Content.Grades, g => Assert.Contains(Content.Courses, c => c.Grade == g.Grade));
        Assert.Contains(Content.Courses, c => c.BookName == "语文");
        Assert.Contains(Content.Courses, c => c.BookName == "英语");
    }

    [Fact]
    public void Written_question_ids_and_option_orders_are_the_same_on_every_load()
    {
        var again = GameContent.Load();
        // Options are joined into one string so that they compare by content; a list inside a
        // tuple normally compares by reference.
        static IEnumerable<(int, string, string, int)> Written(GameContent c) =>
            c.Courses.Where(x => !x.IsGenerated).SelectMany(x => x.Questions).Select(q => (q.Id, q.Title, string.Join("|", q.Options), q.Answer));
        Assert.Equal(Written(Content), Written(again));
        // Right answers are spread over the four positions, not always A.
        Assert.Equal(4, Content.QuestionsById.Values.Select(q => q.Answer).Distinct().Count());
    }

    /// <summary>
    /// Groups 1 to 3 hold two operands and their operator; groups 4 and 5 match only when there is
    /// a third operand, as in "7 + 3 × 2 = ?".
    /// </summary>
    [GeneratedRegex(@"^(-?\d+(?:\.\d+)?) ([+\-×÷]) \(?(-?\d+(?:\.\d+)?)\)?(?: ([+×]) (\d+))? = \?$")]
    private static partial Regex Computation();

    [Fact]
    public void Generated_computations_have_the_right_answer_marked()
    {
        var checkedCount = 0;
        foreach (var q in Content.QuestionsById.Values)
        {
            // Brackets go before matching: "3 - (-5) = ?" becomes "3 - -5 = ?", with -5 as the
            // second operand.
            var match = Computation().Match(q.Title.Replace("(-", "-").Replace(")", ""));
            if (!match.Success)
            {
                continue;
            }
            var right = q.Options[q.Answer - 1];
            // An option such as 3……2 for 17 ÷ 5 splits in two: 3 × 5 + 2 is 17, and 2 is below 5.
            if (right.Split("……") is [var quotient, var remainder])
            {
                // Division with a remainder: quotient × divisor + remainder, the remainder below the divisor.
                var divisor = Number(match.Groups[3].Value);
                Assert.Equal(Number(match.Groups[1].Value), Number(quotient) * divisor + Number(remainder));
                Assert.True(Number(remainder) < divisor, q.Title);
                checkedCount++;
                continue;
            }
            var value = Apply(Number(match.Groups[1].Value), match.Groups[2].Value, Number(match.Groups[3].Value));
            if (match.Groups[4].Success)
            {
                // a + b × c: the multiplication binds first; a × b × c and a + b + c go left to right.
                var (a, first, b, second, c) = (Number(match.Groups[1].Value), match.Groups[2].Value, Number(match.Groups[3].Value), match.Groups[4].Value, Number(match.Groups[5].Value));
                // 2 + 3 × 4 gives 2 + 12 = 14; 2 × 3 + 4 takes the other branch, 6 + 4 = 10.
                value = second == "×" && first is "+" or "-" ? Apply(a, first, b * c) : Apply(Apply(a, first, b), second, c);
            }
            Assert.Equal(value, Number(q.Options[q.Answer - 1]));
            checkedCount++;
        }
        // Titles that don't match are skipped, so without this floor a change in their wording
        // could leave the test passing with nothing checked.
        Assert.True(checkedCount > 100, $"only {checkedCount} computations recognised");
    }

    [Fact]
    public void Starter_pets_are_two_free_pets_each_with_a_free_bank()
    {
        var starters = Content.StarterPets.ToList();
        Assert.Equal(2, starters.Count);
        Assert.All(starters, s => Assert.Equal(0, s.Course.Price));
        Assert.All(starters, s => Assert.Equal(s.Pet.Id, s.Course.PetId));
    }

    private static decimal Number(string text) => decimal.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>
    /// Computation admits only four operators, so the last arm is reached by ÷ alone.
    /// </summary>
    private static decimal Apply(decimal a, string op, decimal b) => op switch
    {
        "+" => a + b,
        "-" => a - b,
        "×" => a * b,
        _ => a / b,
    };
}
