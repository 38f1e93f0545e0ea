using Mengbao.Server.Content;
using Mengbao.Server.Store;

namespace Mengbao.Server.Hall;

/// <summary>One player's side of a battle the hall prepares: the account and its two banks, one per pet.</summary>
internal sealed record BattleEntry(Account Player, IReadOnlyList<CourseDefinition> Courses)
{
    public IEnumerable<int> PetIds => Courses.Select(c => c.PetId);
}
