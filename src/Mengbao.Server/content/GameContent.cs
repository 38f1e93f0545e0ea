using System.Reflection;
using System.Text.Json;

namespace Mengbao.Server.Content;

/// <summary>
/// Everything the server offers that is not a player's own data: pets, props, grades, question
/// banks and texts. Loaded once from the embedded JSON and the question generators; immutable
/// afterwards and safe to share between threads. Hand-written questions are read at load, so broken
/// content fails the start, and keep their ids and option orders on every start. A generated bank is
/// drawn from the load's seed the first time anything reads its questions (each bank from its own
/// random sources, so the order banks are first read in changes nothing), and <see cref="Draw"/>
/// makes new generated questions without end.
/// </summary>
public sealed class GameContent
{
    /// <summary>
    /// Questions made for each generated bank's listing: a capture asks ten of them, so a child playing
    /// one bank again and again in an afternoon seldom meets a question twice.
    /// </summary>
    public const int GeneratedBankSize = 100;

    /// <summary>Ids of questions made by <see cref="Draw"/> start here, above every listed question's id.</summary>
    public const int FreshIdBase = 1_000_000;

    private int freshIds;

    private int banksMade;

    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };

    private GameContent(IReadOnlyList<PetDefinition> pets, IReadOnlyList<PropDefinition> props, IReadOnlyList<GradeDefinition> grades, IEnumerable<CourseEntry> entries, ContentTexts texts, int seed)
    {
        Pets = pets;
        Props = props;
        Grades = grades;
        Texts = texts;
        var courses = entries.Select(entry => Build(entry, seed)).OrderBy(c => c.Id).ToList();
        Courses = courses;
        var byId = courses.ToDictionary(c => c.Id);
        CoursesById = byId;
        QuestionsById = new QuestionIndex(byId, courses);
    }

    /// <summary>Pets in id order (1-6).</summary>
    public IReadOnlyList<PetDefinition> Pets { get; }

    /// <summary>Props in id order (1-8); position = id - 1.</summary>
    public IReadOnlyList<PropDefinition> Props { get; }

    public IReadOnlyList<GradeDefinition> Grades { get; }
    public IReadOnlyList<CourseDefinition> Courses { get; }
    public IReadOnlyDictionary<int, CourseDefinition> CoursesById { get; }

    /// <summary>The listed questions by id; a look-up makes only the bank the id names. Ids of <see cref="Draw"/> are not in it.</summary>
    public IReadOnlyDictionary<int, QuestionItem> QuestionsById { get; }
    public ContentTexts Texts { get; }

    /// <summary>How many generated banks have been made so far.</summary>
    internal int GeneratedBanksMade => Volatile.Read(ref banksMade);

    /// <summary>The two pets, each with its free bank, that every new player starts with.</summary>
    public IEnumerable<(PetDefinition Pet, CourseDefinition Course)> StarterPets =>
        Pets.Where(p => p.Free).Select(p => (p, Courses.First(c => c.PetId == p.Id && c.Price == 0)));

    public PetDefinition? Pet(int id) => id >= 1 && id <= Pets.Count ? Pets[id - 1] : null;
    public PropDefinition? Prop(int id) => id >= 1 && id <= Props.Count ? Props[id - 1] : null;
    public GradeDefinition? Grade(int grade) => Grades.FirstOrDefault(g => g.Grade == grade);

    /// <summary>Loads the content; the generated banks come out different on every call.</summary>
    public static GameContent Load() => Load(Random.Shared.Next());

    /// <summary>Loads the content with the generated banks made from <paramref name="seed"/>.</summary>
    public static GameContent Load(int seed)
    {
        var pets = Read<List<PetDefinition>>("pets.json").OrderBy(p => p.Id).ToList();
        var props = Read<List<PropDefinition>>("props.json").OrderBy(p => p.Id).ToList();
        var grades = Read<List<GradeDefinition>>("grades.json");
        var texts = Read<ContentTexts>("texts.json");
        return new GameContent(pets, props, grades, Read<List<CourseEntry>>("courses.json"), texts, seed);
    }

    private CourseDefinition Build(CourseEntry entry, int seed)
    {
        if (entry.Id is < 1 or > QuestionIndex.MaxCourseId)
        {
            throw new InvalidDataException($"Course {entry.Id}: ids run from 1 to {QuestionIndex.MaxCourseId}, so its question ids name it.");
        }
        var generator = Generator(entry.Source);
        IReadOnlyList<QuestionItem> questions = generator != null
            ? new LazyQuestionList(() => Generated(entry, generator, seed))
            : WrittenBank(entry);
        var gradeName = Grades.FirstOrDefault(g => g.Grade == entry.Grade)?.Display
            ?? throw new InvalidDataException($"Course {entry.Id} has an unknown grade {entry.Grade}.");
        return new CourseDefinition(entry.Id, entry.PetId, entry.Grade, gradeName, entry.BookName, entry.VersionName, entry.Description, entry.Price, entry.Hot, questions)
        {
            Generator = generator,
        };
    }

    private List<QuestionItem> Generated(CourseEntry entry, Func<int, Random, GeneratedQuestion> generator, int seed)
    {
        var drafts = Generate(entry, generator, new Random(HashCode.Combine(seed, entry.Id)));
        var questions = Listed(entry, drafts, new Random(HashCode.Combine(seed, entry.Id, 1)));
        Interlocked.Increment(ref banksMade);
        return questions;
    }

    private static List<QuestionItem> WrittenBank(CourseEntry entry)
    {
        var drafts = entry.Source.StartsWith("file:", StringComparison.Ordinal)
            ? Read<List<WrittenQuestion>>($"banks/{entry.Source[5..]}.json").Select(w => Written(entry, w)).ToList()
            : throw new InvalidDataException($"Course {entry.Id} has an unknown source {entry.Source}.");
        return Listed(entry, drafts, new Random(entry.Id * 7919));
    }

    /// <summary>The bank's listed questions: ids from the course's id, levels rising through the bank, options shuffled by <paramref name="order"/>.</summary>
    private static List<QuestionItem> Listed(CourseEntry entry, List<GeneratedQuestion> drafts, Random order)
    {
        if (drafts.Count >= QuestionIndex.IdsPerCourse)
        {
            throw new InvalidDataException($"Course {entry.Id} has {drafts.Count} questions; a bank holds fewer than {QuestionIndex.IdsPerCourse}.");
        }
        return drafts.Select((draft, index) => Finish(entry.Id, entry.PetId, draft, QuestionIndex.IdOf(entry.Id, index), 1 + index * 3 / Math.Max(1, drafts.Count), order)).ToList();
    }

    private static Func<int, Random, GeneratedQuestion>? Generator(string source) => source switch
    {
        "arithmetic" => ArithmeticGenerator.Next,
        "word" => WordProblemGenerator.Next,
        _ => null,
    };

    private static GeneratedQuestion Written(CourseEntry entry, WrittenQuestion w) =>
        w.A is { Length: 4 } && !string.IsNullOrWhiteSpace(w.Q)
            ? new GeneratedQuestion(w.Q, w.A[0], w.A[1..], w.E)
            : throw new InvalidDataException($"Course {entry.Id}: \"{w.Q}\" needs a title and four options, the right one first.");

    /// <summary>
    /// <paramref name="count"/> questions of <paramref name="course"/> for one game, in random order and
    /// without repeats: a generated bank makes new ones every time (ids from <see cref="FreshIdBase"/> up,
    /// unique within this content), a hand-written bank gives a random choice of its questions (all of
    /// them, shuffled, when it has no more than <paramref name="count"/>).
    /// </summary>
    public IReadOnlyList<QuestionItem> Draw(CourseDefinition course, int count, Random random)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (course.Generator is not { } next)
        {
            return course.Questions.OrderBy(_ => random.Next()).Take(count).ToList();
        }
        var titles = new HashSet<string>();
        var made = new List<QuestionItem>(count);
        for (var attempt = 0; made.Count < count && attempt < count * 50; attempt++)
        {
            var draft = next(course.Grade, random);
            if (!titles.Add(draft.Title)) continue;
            var id = FreshIdBase + (Interlocked.Increment(ref freshIds) & 0x3FFFFFFF);
            made.Add(Finish(course.Id, course.PetId, draft, id, 1 + made.Count * 3 / Math.Max(1, count), random));
        }
        return made;
    }

    /// <summary>One parental question at random, its options in a fresh order.</summary>
    public ParentalQuestion ParentalQuestion(Func<int, int> next)
    {
        var question = Texts.ParentalQuestions[next(Texts.ParentalQuestions.Count)];
        var right = question.Options[question.Answer - 1];
        var options = question.Options.ToArray();
        for (var i = options.Length - 1; i > 0; i--)
        {
            var j = next(i + 1);
            (options[i], options[j]) = (options[j], options[i]);
        }
        return new ParentalQuestion(question.Title, options, Array.IndexOf(options, right) + 1);
    }

    private static List<GeneratedQuestion> Generate(CourseEntry entry, Func<int, Random, GeneratedQuestion> next, Random random)
    {
        var made = new List<GeneratedQuestion>();
        var titles = new HashSet<string>();
        for (var attempt = 0; made.Count < GeneratedBankSize && attempt < GeneratedBankSize * 50; attempt++)
        {
            var question = next(entry.Grade, random);
            if (titles.Add(question.Title))
            {
                made.Add(question);
            }
        }
        return made;
    }

    private static QuestionItem Finish(int courseId, int petId, GeneratedQuestion draft, int id, int level, Random order)
    {
        if (draft.Wrong.Count != 3)
        {
            throw new InvalidDataException($"Question \"{draft.Title}\" of course {courseId} needs exactly three wrong options.");
        }
        var options = draft.Wrong.Prepend(draft.Right).OrderBy(_ => order.Next()).ToList();
        return new QuestionItem(id, petId, level, draft.Title, options, options.IndexOf(draft.Right) + 1, draft.Explanation);
    }

    private static T Read<T>(string name)
    {
        var resource = "Mengbao.Server.content." + name.Replace('/', '.');
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(resource)
            ?? throw new InvalidDataException($"Missing content resource {resource}.");
        return JsonSerializer.Deserialize<T>(stream, Json) ?? throw new InvalidDataException($"Empty content resource {resource}.");
    }

    private sealed record CourseEntry(int Id, int PetId, int Grade, string BookName, string VersionName, string Description, int Price, bool Hot, string Source);

    private sealed record WrittenQuestion(string Q, string[] A, string E);
}
