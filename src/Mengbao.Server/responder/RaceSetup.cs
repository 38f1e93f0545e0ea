using Mengbao.Server.Content;

namespace Mengbao.Server.Responder;

/// <summary>Who races whom with which questions, in which race.</summary>
public sealed record RaceSetup(string RaceId, RaceSide First, RaceSide Second, int PetId, IReadOnlyList<QuestionItem> Questions, int AnswerSeconds);
