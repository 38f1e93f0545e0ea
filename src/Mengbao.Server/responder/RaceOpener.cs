/*
 * Creates races and the tickets that lead clients to them. Open builds a ResponderGame and hands
 * it to the host; Ticket only fills in a message and does not check that the race exists.
 */
using System.Globalization;
using System.Security.Cryptography;
using Mengbao.Server.Content;
using Mengbao.Server.Voice;

namespace Mengbao.Server.Responder;

/// <summary>Opens the lobby's races on the responder host and writes their tickets; a team's voice room is named by its team id.</summary>
public sealed class RaceOpener(ResponderHost host, string server, int port, ResponderRules rules, IRaceProps props, IRaceRecords records, GameContent content, ServerRandom random, TimeProvider clock, int voiceAppId, ReadOnlyMemory<byte> voiceMasterSecret) : IRaceOpener
{
    /// <summary>
    /// Twenty hex characters from the cryptographic generator, which is 80 random bits.
    /// </summary>
    public string NewRaceId() => RandomNumberGenerator.GetHexString(20, lowercase: true);

    /// <summary>
    /// Each race gets its own Random, seeded from the shared one. The time passed here starts the
    /// race's join timeout.
    /// </summary>
    public void Open(RaceSetup setup) =>
        host.Open(new ResponderGame(setup, rules, new Random(random.Next(int.MaxValue)), props, records, content.Props, content.Texts.Responder, clock.GetUtcNow()));

    public HallProto.ResJoinResponder Ticket(string raceId, string? teamId)
    {
        var ticket = new HallProto.ResJoinResponder { ResponderId = raceId, Server = server, Port = port };
        // Without a team the voice fields stay unset.
        if (teamId is not null)
        {
            ticket.TeamId = teamId;
            ticket.TencentId = voiceAppId.ToString(CultureInfo.InvariantCulture);
            ticket.TencentSecret = VoiceRoomKeys.ForRoom(voiceMasterSecret.Span, teamId);
        }
        return ticket;
    }
}
