namespace Mengbao.Server.Content;

/// <summary>A question bank: one book of one grade, played with one pet.</summary>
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
    IReadOnlyList<QuestionItem> Questions);
