/*
 * Checks the loaded question content: courses against bank files, the form of questions and
 * whether they fit the widgets and fonts, options that give the answer away, parental questions,
 * and how questions are drawn and generated. The content is loaded once and shared, while each
 * test gets its own text layout helper, disposed after it. The tests that walk the banks gather
 * problem strings and assert once at the end, so a single run lists what is wrong in many courses.
 * Random sources have fixed seeds, so a test asks for the same random numbers on each run.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Mengbao.Server.Content;

namespace Mengbao.Server.Tests;

/// <summary>The form of every question a bank offers: what a teacher checks before any fact.</summary>
public sealed class QuestionBankTests : IDisposable
{
    /// <summary>
    /// Static because xUnit builds a new instance of the class for each test; only the text helper
    /// below is rebuilt each time.
    /// </summary>
    private static readonly GameContent Content = GameContent.Load();
    private readonly QuestionText text = new();

    public void Dispose() => text.Dispose();

    [Fact]
    public void Every_pet_has_one_bank_for_every_grade_and_every_bank_file_has_its_course()
    {
        foreach (var pet in Content.Pets)
        {
            // Sorted before comparing, so the grades must be exactly 1 to 9: a missing, doubled or
            // tenth grade fails for that pet.
            Assert.Equal(Enumerable.Range(1, 9), Content.Courses.Where(c => c.PetId == pet.Id).Select(c => c.Grade).Order());
        }
        // Bank files are resources embedded in the server assembly. Their number is compared with
        // the number of written courses, so a file that yields no course shows up as a difference.
        var files = typeof(GameContent).Assembly.GetManifestResourceNames().Where(n => n.Contains(".content.banks.", StringComparison.Ordinal)).ToList();
        var written = Content.Courses.Where(c => !c.IsGenerated).ToList();
        Assert.Equal(files.Count, written.Count);
        Assert.All(written, c => Assert.True(c.Questions.Count >= 30, $"course {c.Id} has {c.Questions.Count} questions"));
    }

    [Fact]
    public void Every_question_is_well_formed_fits_its_widget_and_uses_only_drawable_characters()
    {
        var random = new Random(5);
        var problems = new List<string>();
        foreach (var course in Content.Courses)
        {
            // A generated course can make new questions on each draw, so 200 drawn ones are
            // checked along with its stored ones. A written course is checked just as it stands.
            var questions = course.IsGenerated ? course.Questions.Concat(Content.Draw(course, 200, random)) : course.Questions;
            foreach (var q in questions)
            {
                var where = $"course {course.Id} \"{q.Title}\"";
                // Answer counts from 1. An answer of 0 or 5 gives null here instead of throwing,
                // so it is reported below with the other problems.
                var right = q.Options.ElementAtOrDefault(q.Answer - 1);
                // Comparing with the trimmed text matters because "7" and "7 " would otherwise
                // pass as two distinct options.
                if (q.Options.Count != 4 || q.Options.Distinct().Count() != 4 || q.Options.Any(o => o.Trim().Length == 0 || o != o.Trim()))
                    problems.Add($"{where}: options {string.Join(" | ", q.Options)}");
                if (right == null || string.IsNullOrWhiteSpace(q.Explanation) || q.Explanation == right || q.Explanation == q.Title)
                    problems.Add($"{where}: answer {q.Answer} or explanation \"{q.Explanation}\"");
                // Overflow returns null for a text that fits, so the pattern matches only when
                // there is a size to report.
                if (text.Overflow(q.Title, text.Title) is { } title) problems.Add($"{where}: title is {title}");
                if (text.Overflow(q.Explanation, text.Explanation) is { } hint) problems.Add($"{where}: explanation is {hint}");
                // The hint shows the explanation after the right option and, when time ran out, after that notice too.
                var shown = Content.Texts.Room.TimeUp + string.Format(CultureInfo.InvariantCulture, Content.Texts.Room.Explain, "A", right, q.Explanation);
                // The explanation alone must fit at the template's own font size, as checked
                // above; only this longest form may rely on the shrunken font.
                if (text.Overflow(shown, text.ShrunkHint) is { } all) problems.Add($"{where}: the hint \"{shown}\" is {all} even at its smallest font");
                foreach (var option in q.Options)
                {
                    if (text.Overflow(option, text.Option) is { } size) problems.Add($"{where}: option \"{option}\" is {size}");
                }
                var missing = text.Missing(q.Title + string.Concat(q.Options) + q.Explanation);
                if (missing.Length > 0) problems.Add($"{where}: the fonts lack \"{missing}\"");
            }
            // Groups the stored questions only, so a title repeated among the 200 drawn ones is
            // not reported.
            foreach (var title in course.Questions.GroupBy(q => q.Title).Where(g => g.Count() > 1))
            {
                problems.Add($"course {course.Id}: \"{title.Key}\" appears {title.Count()} times");
            }
        }
        // The list is cut at 400 lines to keep the message readable, while the count at its end
        // still covers all problems.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(400)) + $"\n({problems.Count} problems)");
    }

    [Fact]
    public void The_bold_face_draws_every_character_of_every_bank()
    {
        // Titles and options are drawn bold; the bold subset takes every character of the banks, explanations too.
        // A character it lacks means rebuilding it with assets/tools/make_font.sh.
        var random = new Random(11);
        var problems = new List<string>();
        foreach (var course in Content.Courses)
        {
            var questions = course.IsGenerated ? course.Questions.Concat(Content.Draw(course, 500, random)) : course.Questions;
            // The texts of a course are joined and checked in one go, so each lacking character is
            // named once per course however often it occurs.
            var missing = text.MissingFromBold(string.Concat(questions.Select(q => q.Title + string.Concat(q.Options) + q.Explanation)));
            if (missing.Length > 0) problems.Add($"course {course.Id} ({course.GradeName}{course.BookName}): \"{missing}\"");
        }
        Assert.True(problems.Count == 0, "the bold face lacks\n" + string.Join("\n", problems));
    }

    [Fact]
    public void In_no_written_bank_does_the_look_of_the_options_give_the_answer_away()
    {
        // Each guesser picks among ties at random, so it is run many times over the bank. A bank of thirty
        // questions guessed at random scores 25 % give or take 8; a cue a child can learn scores well above.
        var random = new Random(7);
        var problems = new List<string>();
        foreach (var course in Content.Courses.Where(c => !c.IsGenerated))
        {
            foreach (var (name, pick) in OptionGuessers.All)
            {
                var hits = 0;
                for (var run = 0; run < 100; run++)
                {
                    // A guesser returns an index from 0, while Answer counts from 1.
                    hits += course.Questions.Count(q => pick(q.Options, random) == q.Answer - 1);
                }
                // The share of right guesses over all runs: 30 questions make 3000 guesses, and
                // 1200 hits give 0.4, which still passes.
                var score = hits / (100.0 * course.Questions.Count);
                if (score > 0.4) problems.Add($"course {course.Id}: \"{name}\" picks the answer {score:P0} of the time");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Parental_questions_are_many_and_come_with_their_options_shuffled()
    {
        var questions = Content.Texts.ParentalQuestions;
        Assert.True(questions.Count >= 30, $"{questions.Count} parental questions");
        Assert.All(questions, q =>
        {
            Assert.Equal(4, q.Options.Distinct().Count());
            Assert.InRange(q.Answer, 1, 4);
            Assert.Equal("", text.Missing(q.Title + string.Concat(q.Options)));
            Assert.Null(text.Overflow(q.Title, text.Title));
            Assert.All(q.Options, o => Assert.Null(text.Overflow(o, text.Option)));
        });
        Assert.Equal(questions.Count, questions.Select(q => q.Title).Distinct().Count());
        // A product the adult is asked must be marked with its true value.
        var products = questions.Select(q => (q, m: Regex.Match(q.Title, @"(\d+) × (\d+) = \?$"))).Where(x => x.m.Success).ToList();
        // Assert.All passes on an empty list, so without this line a changed title format would
        // leave the products unchecked.
        Assert.NotEmpty(products);
        // A title ending in "12 × 12 = ?" must have 144 as its marked option. The numbers are
        // parsed as long so that a large product does not overflow an int.
        Assert.All(products, x => Assert.Equal(long.Parse(x.m.Groups[1].Value, CultureInfo.InvariantCulture) * long.Parse(x.m.Groups[2].Value, CultureInfo.InvariantCulture),
            long.Parse(x.q.Options[x.q.Answer - 1], CultureInfo.InvariantCulture)));

        var random = new Random(3);
        var positions = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            var index = i % questions.Count;
            // The callback returns a number below max. It gives the wanted index when max is the
            // number of questions and a random number otherwise, which fixes the question but
            // leaves the shuffle random. This works only while the shuffle never asks for that
            // same max.
            var asked = Content.ParentalQuestion(max => max == questions.Count ? index : random.Next(max));
            var original = questions[index];
            Assert.Equal(original.Title, asked.Title);
            Assert.Equal(original.Options.Order(), asked.Options.Order());
            // The answer number must move with its option, so the marked texts are compared and
            // not the numbers.
            Assert.Equal(original.Options[original.Answer - 1], asked.Options[asked.Answer - 1]);
            positions.Add(asked.Answer);
        }
        // Over 200 draws the right option must have stood in each of the four places.
        Assert.Equal(4, positions.Count);
    }

    [Fact]
    public void Draw_makes_new_generated_questions_and_picks_written_ones_without_repeats()
    {
        var random = new Random(9);
        var maths = Content.Courses.First(c => c.IsGenerated);
        var first = Content.Draw(maths, 10, random);
        var second = Content.Draw(maths, 10, random);
        Assert.Equal(10, first.Count);
        Assert.All(first.Concat(second), q => Assert.True(q.Id >= GameContent.FreshIdBase));
        Assert.Equal(20, first.Concat(second).Select(q => q.Id).Distinct().Count());
        // Compares the two title sequences as wholes: a single title may recur, but the draws may
        // not be identical.
        Assert.NotEqual(first.Select(q => q.Title), second.Select(q => q.Title));

        var chinese = Content.Courses.First(c => !c.IsGenerated);
        var picked = Content.Draw(chinese, 12, random);
        Assert.Equal(12, picked.Select(q => q.Id).Distinct().Count());
        // A written question is handed out as the very object held in the lookup, not as a copy.
        Assert.All(picked, q => Assert.Same(Content.QuestionsById[q.Id], q));
        // Asking for more than the bank holds gives as many questions as the bank has.
        Assert.Equal(chinese.Questions.Count, Content.Draw(chinese, 1000, random).Count);
    }

    [Fact]
    public void Generated_banks_differ_between_loads_while_written_ones_stay_put()
    {
        // The argument is the seed: equal seeds must give equal generated banks, and another seed
        // different ones.
        var same = GameContent.Load(11);
        var again = GameContent.Load(11);
        var other = GameContent.Load(12);
        // The options are joined into one string because a tuple would compare a list of options
        // by reference, and equal questions from two loads would then differ.
        static IEnumerable<(int, string, string, int)> Of(GameContent c, bool generated) =>
            c.Courses.Where(x => x.IsGenerated == generated).SelectMany(x => x.Questions).Select(q => (q.Id, q.Title, string.Join("|", q.Options), q.Answer));
        Assert.Equal(Of(same, true), Of(again, true));
        Assert.NotEqual(Of(same, true), Of(other, true));
        Assert.Equal(Of(same, false), Of(other, false));
    }
}
