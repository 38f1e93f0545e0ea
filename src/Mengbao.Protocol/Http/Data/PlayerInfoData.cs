/*
 * The full profile of a player: identity, rank, counts and the ids of pets, delivered by
 * GetPlayerInfoResponse.
 */
namespace Mengbao.Protocol.Http;

public class PlayerInfoData
{
    public int userId { get; set; }
    public string? userNumber { get; set; }
    public string? nickname { get; set; }
    public string? avatar { get; set; }
    /// <summary>
    /// Nullable, so a missing grade stays distinct from grade 0.
    /// </summary>
    public int? grade { get; set; }
    public int rank { get; set; }
    public int rankCount { get; set; }
    public int rankTotalCount { get; set; }
    public int account { get; set; }
    public int courseCount { get; set; }
    public int mengbaoCount { get; set; }
    public int allCount { get; set; }
    public int winCount { get; set; }
    public bool apple { get; set; }
    /// <summary>
    /// Starts empty so that an absent field can be enumerated.
    /// </summary>
    public List<int> mengbaoIds { get; set; } = [];
}
