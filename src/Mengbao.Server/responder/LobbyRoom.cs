using Mengbao.Server.Content;

namespace Mengbao.Server.Responder;

/// <summary>A room of the responder lobby: its key, caption, pet, countdown and the questions its races draw from.</summary>
public sealed record LobbyRoom(string Key, string Display, int PetId, int AnswerSeconds, IReadOnlyList<QuestionItem> Questions);
