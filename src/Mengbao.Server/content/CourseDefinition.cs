namespace Mengbao.Server.Content;

/// <summary>
/// A question bank: one book of one grade, played with one pet. A generated bank's <see cref="Questions"/>
/// are made the first time they are read; comparing or printing the record does not make them.
/// </summary>
public sealed record CourseDefinition(
    int Id,
    int PetId,
    int Grade,
    string GradeName,
    string BookName,
    string VersionName,
    string Description,
    int Price,
    bool Hot,
    IReadOnlyList<QuestionItem> Questions)
{
    /// <summary>Makes a new question of this bank's grade; null for a hand-written bank.</summary>
    internal Func<int, Random, GeneratedQuestion>? Generator { get; init; }

    /// <summary>Whether the bank's questions are generated, so <see cref="Questions"/> is only a sample of an endless supply.</summary>
    public bool IsGenerated => Generator != null;
}
