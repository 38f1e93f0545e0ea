namespace Mengbao.Server.Content;

/// <summary>
/// One quiz question: four options, <see cref="Answer"/> the right option counted from 1, and an
/// explanation shown after answering.
/// </summary>
public sealed record QuestionItem(int Id, int PetId, int Level, string Title, IReadOnlyList<string> Options, int Answer, string Explanation);
