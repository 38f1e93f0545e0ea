namespace Mengbao.Server.Responder;

/// <summary>Where the lobby's races are run.</summary>
public interface IRaceOpener
{
    /// <summary>A fresh race id that cannot be guessed.</summary>
    string NewRaceId();

    /// <summary>Starts the race on the responder server.</summary>
    void Open(RaceSetup setup);

    /// <summary>The hall's ResJoinResponder body for the race: server, port and, for a team, its voice room; the caller adds the rest.</summary>
    HallProto.ResJoinResponder Ticket(string raceId, string? teamId);
}
