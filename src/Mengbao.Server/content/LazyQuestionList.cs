using System.Collections;

namespace Mengbao.Server.Content;

/// <summary>
/// Questions made the first time anything reads them, then kept: a generated bank costs nothing
/// until a game, a listing or a race asks for it. Made once however many threads ask at the same
/// time. Equality and <see cref="ToString"/> are the object's own, so printing or comparing the
/// record that holds the list makes nothing.
/// </summary>
internal sealed class LazyQuestionList(Func<IReadOnlyList<QuestionItem>> make) : IReadOnlyList<QuestionItem>
{
    private readonly Lazy<IReadOnlyList<QuestionItem>> questions = new(make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Whether the questions have been made.</summary>
    public bool IsMade => questions.IsValueCreated;

    public int Count => questions.Value.Count;

    public QuestionItem this[int index] => questions.Value[index];

    public IEnumerator<QuestionItem> GetEnumerator() => questions.Value.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => IsMade ? $"{Count} questions" : "questions not made yet";
}
