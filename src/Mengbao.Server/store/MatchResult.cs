namespace Mengbao.Server.Store;

/// <summary>How a battle or race ended for one player.</summary>
public enum MatchResult
{
    Lost,
    Won,
    Draw,
}
