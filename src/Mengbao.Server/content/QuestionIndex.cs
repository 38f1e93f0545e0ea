using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Mengbao.Server.Content;

/// <summary>
/// The listed questions by id. A listed question's id names its bank (<see cref="IdOf"/>), so a
/// look-up reads that one bank and makes no other; counting or walking the whole index makes every bank.
/// </summary>
internal sealed class QuestionIndex(IReadOnlyDictionary<int, CourseDefinition> courses, IReadOnlyList<CourseDefinition> ordered) : IReadOnlyDictionary<int, QuestionItem>
{
    /// <summary>Ids a bank's questions take: a bank holds fewer questions than this, and course ids stay below <see cref="MaxCourseId"/>.</summary>
    public const int IdsPerCourse = 1000;

    /// <summary>The highest course id whose question ids stay below <see cref="GameContent.FreshIdBase"/>.</summary>
    public const int MaxCourseId = GameContent.FreshIdBase / IdsPerCourse - 1;

    /// <summary>The id of the question at <paramref name="index"/> (from 0) of course <paramref name="courseId"/>.</summary>
    public static int IdOf(int courseId, int index) => courseId * IdsPerCourse + index + 1;

    public QuestionItem this[int key] => TryGetValue(key, out var question) ? question : throw new KeyNotFoundException($"No listed question has id {key}.");

    public bool TryGetValue(int key, [MaybeNullWhen(false)] out QuestionItem value)
    {
        value = null;
        if (key <= 0 || key >= GameContent.FreshIdBase || !courses.TryGetValue(key / IdsPerCourse, out var course))
        {
            return false;
        }
        var index = key % IdsPerCourse - 1;
        if (index < 0 || index >= course.Questions.Count)
        {
            return false;
        }
        value = course.Questions[index];
        return true;
    }

    public bool ContainsKey(int key) => TryGetValue(key, out _);

    public int Count => ordered.Sum(c => c.Questions.Count);

    public IEnumerable<int> Keys => All().Select(q => q.Id);

    public IEnumerable<QuestionItem> Values => All();

    public IEnumerator<KeyValuePair<int, QuestionItem>> GetEnumerator() => All().Select(q => KeyValuePair.Create(q.Id, q)).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private IEnumerable<QuestionItem> All() => ordered.SelectMany(c => c.Questions);
}
