using System.Reflection;
using System.Text.Json;

namespace Mengbao.Server.Content;

/// <summary>
/// Everything the server offers that is not a player's own data: pets, props, grades, question
/// banks and texts. Loaded once from the embedded JSON and the question generators; immutable
/// afterwards and safe to share between threads. Question ids and option orders are the same
/// on every start, so stored references to them stay valid.
/// </summary>
public sealed class GameContent
{
    /// <summary>Questions made for each generated bank.</summary>
    public const int GeneratedBankSize = 20;

    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };

    private GameContent(IReadOnlyList<PetDefinition> pets, IReadOnlyList<PropDefinition> props, IReadOnlyList<GradeDefinition> grades, IReadOnlyList<CourseDefinition> courses, ContentTexts texts)
    {
        Pets = pets;
        Props = props;
        Grades = grades;
        Courses = courses;
        Texts = texts;
        CoursesById = courses.ToDictionary(c => c.Id);
        QuestionsById = courses.SelectMany(c => c.Questions).ToDictionary(q => q.Id);
    }

    /// <summary>Pets in id order (1-6).</summary>
    public IReadOnlyList<PetDefinition> Pets { get; }

    /// <summary>Props in id order (1-8); position = id - 1.</summary>
    public IReadOnlyList<PropDefinition> Props { get; }

    public IReadOnlyList<GradeDefinition> Grades { get; }
    public IReadOnlyList<CourseDefinition> Courses { get; }
    public IReadOnlyDictionary<int, CourseDefinition> CoursesById { get; }
    public IReadOnlyDictionary<int, QuestionItem> QuestionsById { get; }
    public ContentTexts Texts { get; }

    /// <summary>The two pets, each with its free bank, that every new player starts with.</summary>
    public IEnumerable<(PetDefinition Pet, CourseDefinition Course)> StarterPets =>
        Pets.Where(p => p.Free).Select(p => (p, Courses.First(c => c.PetId == p.Id && c.Price == 0)));

    public PetDefinition? Pet(int id) => id >= 1 && id <= Pets.Count ? Pets[id - 1] : null;
    public PropDefinition? Prop(int id) => id >= 1 && id <= Props.Count ? Props[id - 1] : null;
    public GradeDefinition? Grade(int grade) => Grades.FirstOrDefault(g => g.Grade == grade);

    public static GameContent Load()
    {
        var pets = Read<List<PetDefinition>>("pets.json").OrderBy(p => p.Id).ToList();
        var props = Read<List<PropDefinition>>("props.json").OrderBy(p => p.Id).ToList();
        var grades = Read<List<GradeDefinition>>("grades.json");
        var texts = Read<ContentTexts>("texts.json");
        var courses = Read<List<CourseEntry>>("courses.json")
            .Select(entry => Build(entry, grades))
            .OrderBy(c => c.Id)
            .ToList();
        return new GameContent(pets, props, grades, courses, texts);
    }

    private static CourseDefinition Build(CourseEntry entry, List<GradeDefinition> grades)
    {
        var drafts = entry.Source switch
        {
            "arithmetic" => Generate(entry, ArithmeticGenerator.Next),
            "word" => Generate(entry, WordProblemGenerator.Next),
            _ when entry.Source.StartsWith("file:", StringComparison.Ordinal) =>
                Read<List<WrittenQuestion>>($"banks/{entry.Source[5..]}.json")
                    .Select(w => new GeneratedQuestion(w.Q, w.A[0], w.A[1..], w.E)).ToList(),
            _ => throw new InvalidDataException($"Course {entry.Id} has an unknown source {entry.Source}."),
        };
        var questions = drafts.Select((draft, index) => Finish(entry, draft, index, drafts.Count)).ToList();
        var gradeName = grades.First(g => g.Grade == entry.Grade).Display;
        return new CourseDefinition(entry.Id, entry.PetId, entry.Grade, gradeName, entry.BookName, entry.VersionName, entry.Description, entry.Price, entry.Hot, questions);
    }

    private static List<GeneratedQuestion> Generate(CourseEntry entry, Func<int, Random, GeneratedQuestion> next)
    {
        var random = new Random(entry.Id);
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

    private static QuestionItem Finish(CourseEntry entry, GeneratedQuestion draft, int index, int count)
    {
        if (draft.Wrong.Count != 3)
        {
            throw new InvalidDataException($"Question {index + 1} of course {entry.Id} needs exactly three wrong options.");
        }
        var order = new Random(entry.Id * 7919 + index);
        var options = draft.Wrong.Prepend(draft.Right).OrderBy(_ => order.Next()).ToList();
        var level = 1 + index * 3 / Math.Max(1, count);
        return new QuestionItem(entry.Id * 1000 + index + 1, entry.PetId, level, draft.Title, options, options.IndexOf(draft.Right) + 1, draft.Explanation);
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
