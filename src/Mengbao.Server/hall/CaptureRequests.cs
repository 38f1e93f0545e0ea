using HallProto;
using Mengbao.Protocol.Http;
using Mengbao.Server.Content;
using Mengbao.Server.Room;
using Mengbao.Server.Store;

namespace Mengbao.Server.Hall;

/// <summary>
/// The hall's capture request: for a bank the player owns, a capture room opens and the player is
/// sent its ResJoinRoom with the wild pet as the opponent's card. A player plays one game at a
/// time; asking again for the same bank before joining repeats the same room, asking for another
/// bank replaces the room not yet joined.
/// </summary>
internal sealed class CaptureRequests(ServerStore store, GameContent content, RoomHost rooms, RoomTickets tickets, ICaptureRecords records, CaptureRules rules, ServerRandom random, TimeProvider clock)
{
    private RoomTexts Texts => content.Texts.Room;

    public async Task Handle(HallSession session, Account player, ReqCaptureMengbao? request)
    {
        if (session.IsParentView)
        {
            await session.Send(Error(ResponseCode.PARAMETER_ERROR, Texts.ParentCannotCapture));
            return;
        }
        if (request is null || !content.CoursesById.TryGetValue(request.CourseId, out var course) || content.Pet(course.PetId) is not { } pet)
        {
            await session.Send(Error(ResponseCode.PARAMETER_ERROR, Texts.CourseMissing));
            return;
        }
        if (!store.Inventory.Courses(player.Id).Contains(course.Id))
        {
            await session.Send(Error(ResponseCode.HALL_LACK_OF_MENGBAO_QUESTION, Texts.CourseNotOwned));
            return;
        }
        if (rooms.GameOf(player.Id) is { } current)
        {
            if (current.Started)
            {
                await session.Send(Error(ResponseCode.HALL_ALREADY_MATCHING, Texts.AlreadyPlaying));
                return;
            }
            if (current is CaptureGame waiting && waiting.CourseId == course.Id)
            {
                await session.Send(Announce(current.RoomId, pet, player.Id));
                return;
            }
            rooms.Post(current.RoomId, (game, now) => game.Leave(player.Id, now));
        }
        var roomId = RoomTickets.NewRoomId();
        var setup = new CaptureSetup(roomId, player.Id, pet, course);
        rooms.Open(new CaptureGame(setup, rules, new Random(random.Next(int.MaxValue)), records, Texts, clock.GetUtcNow()));
        await session.Send(Announce(roomId, pet, player.Id));
    }

    private ResMessage Announce(string roomId, PetDefinition pet, int userId)
    {
        var ticket = tickets.For(roomId);
        ticket.Nickname = pet.Name;
        ticket.Avatar = pet.Image;
        ticket.Rank = store.Inventory.Pets(userId).FirstOrDefault(p => p.PetId == pet.Id)?.Level ?? 1;
        ticket.MengbaoIds = [pet.Id];
        return new ResMessage { Proto = (int)ProtoEnum.ResJoinRoom, ResJoinRoom = ticket };
    }

    private static ResMessage Error(ResponseCode code, string message) => HallMessages.Error((int)code, message);
}
