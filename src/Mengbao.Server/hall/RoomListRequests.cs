/*
 * Holds the open rooms in one in-memory dictionary and moves each from free, to asked for, to
 * either removed or free again. Create adds a room, Attend puts an asker on it, and Agree either
 * takes the room out and launches the battle or clears the asker. Each of these three first goes
 * through Refused and then changes the shared state under one lock. Replies, notices to the other
 * player and the launch come after the lock is released, so they work from values picked up inside
 * it. Left has to run when a player leaves the hall, or their rooms and requests would stay
 * behind.
 */
using HallProto;
using Mengbao.Protocol.Http;
using Mengbao.Server.Content;
using Mengbao.Server.Room;
using Mengbao.Server.Store;

namespace Mengbao.Server.Hall;

/// <summary>
/// Open battle rooms, which no screen of ours uses but peers may: a player opens a room with two
/// banks and settings (<c>ResCreateRoom</c> with the room id and their questions); others list the
/// rooms nobody has asked for yet and ask to join one (<c>ResAttendRoom</c> with their questions; the
/// owner gets <c>NotifyAttendRoom</c>); the owner agrees or refuses (both get <c>ResAgreeRoom</c>), and
/// on agreement both get <c>ResJoinRoom</c>. A player owns one open room; leaving the hall closes it.
/// Safe to use from any thread.
/// </summary>
internal sealed class RoomListRequests(GameContent content, PresenceRegistry presence, ServerUrls urls, BattleLauncher launcher)
{
    /// <summary>The most rooms one list holds.</summary>
    public const int ListLimit = 50;

    /// <summary>
    /// Guards the dictionary and the Attendee of each room in it. Checking a room and changing it
    /// must happen in one hold, and sends stay outside because a lock block cannot contain an
    /// await.
    /// </summary>
    private readonly Lock gate = new();
    /// <summary>
    /// Keyed by room id. A room stays here while it is free or asked for, and is gone once its
    /// owner agrees, opens another room or leaves.
    /// </summary>
    private readonly Dictionary<string, OpenRoom> open = [];

    private BattleTexts Texts => content.Texts.Battle;

    public async Task Create(HallSession session, Account player, ReqCreateRoom? request)
    {
        // Refused has already replied when it returns true, so the method just ends. The second
        // null test can never decide anything; it tells the compiler that request is not null
        // below.
        if (await Refused(session, request is null) || request is null)
        {
            return;
        }
        // Settings that do not pass the check come back as null, and the player's earlier room is
        // still open at that point because nothing has been changed yet.
        if (BattleSettings.Checked(request.Round, request.AnswerSeconds, request.FreeAnswerCount, request.ResultType, request.HasVoice) is not { } settings)
        {
            await session.Send(Error(ResponseCode.PARAMETER_ERROR, Texts.BadSettings));
            return;
        }
        var (entry, refusal) = launcher.Check(player, request.Courses);
        if (entry is null)
        {
            await session.Send(refusal!);
            return;
        }
        var room = new OpenRoom(RoomTickets.NewRoomId(), entry, settings);
        lock (gate)
        {
            // Dropping the old room and adding the new one in the same hold keeps the rule of one
            // open room per owner, even when two creates by the same player overlap.
            RemoveOwnedBy(player.Id);
            open[room.Id] = room;
        }
        var body = new ResCreateRoom { RoomId = room.Id };
        body.Questions.AddRange(BattleLauncher.Pool(entry));
        await session.Send(new ResMessage { Proto = (int)ProtoEnum.ResCreateRoom, ResCreateRoom = body });
    }

    /// <summary>
    /// Does not go through Refused, so a parent view gets the list too.
    /// </summary>
    public async Task List(HallSession session)
    {
        List<OpenRoom> rooms;
        lock (gate)
        {
            // ToList runs the query while the lock is held; without it the dictionary would be
            // read later, outside the lock. The limit counts free rooms: of 60 rooms with 15 asked
            // for, 45 are listed.
            rooms = open.Values.Where(r => r.Attendee is null).Take(ListLimit).ToList();
        }
        var body = new ResGetRoomList();
        body.Rooms.AddRange(rooms.Select(Info));
        await session.Send(new ResMessage { Proto = (int)ProtoEnum.ResGetRoomList, ResGetRoomList = body });
    }

    public async Task Attend(HallSession session, Account player, ReqAttendRoom? request)
    {
        if (await Refused(session, request is null) || request is null)
        {
            return;
        }
        var (entry, refusal) = launcher.Check(player, request.Courses);
        if (entry is null)
        {
            await session.Send(refusal!);
            return;
        }
        OpenRoom? room;
        string? problem = null;
        lock (gate)
        {
            // A missing id is replaced because a dictionary lookup with a null key throws.
            room = open.GetValueOrDefault(request.RoomId ?? "");
            if (room is null)
            {
                problem = Texts.RoomMissing;
            }
            else if (room.Attendee is not null || room.Owner.Player.Id == player.Id)
            {
                // Covers two cases: somebody has already asked for the room, or the owner is
                // asking for their own.
                problem = Texts.RoomTaken;
            }
            else
            {
                // Set in the same hold as the test above, so when two players ask at once the
                // second finds the room taken.
                room.Attendee = entry;
            }
        }
        if (problem is not null || room is null)
        {
            await session.Send(Error(ResponseCode.PARAMETER_ERROR, problem ?? Texts.RoomMissing));
            return;
        }
        var body = new ResAttendRoom();
        body.Questions.AddRange(BattleLauncher.Pool(entry));
        await session.Send(new ResMessage { Proto = (int)ProtoEnum.ResAttendRoom, ResAttendRoom = body });
        // An owner without a live session gets no notice; the completed task stands in because
        // awaiting null would throw. The request stays on the room either way.
        await (presence.Find(room.Owner.Player.Id)?.Send(AttendNotice(room, entry)) ?? Task.CompletedTask);
    }

    public async Task Agree(HallSession session, Account player, ReqAgreeRoom? request)
    {
        if (await Refused(session, request is null) || request is null)
        {
            return;
        }
        OpenRoom? room;
        // Picked up inside the lock, because a refusal clears the room's Attendee and the answer
        // must still reach that player.
        BattleEntry? attendee = null;
        string? problem = null;
        lock (gate)
        {
            room = open.GetValueOrDefault(request.RoomId ?? "");
            if (room is null)
            {
                problem = Texts.RoomMissing;
            }
            else if (room.Owner.Player.Id != player.Id)
            {
                problem = Texts.NotRoomOwner;
            }
            else if (room.Attendee is null)
            {
                problem = Texts.NoAttendee;
            }
            else
            {
                attendee = room.Attendee;
                if (request.Agree)
                {
                    // Taking the room out here means a repeated agree finds no room, so one room
                    // launches at most one battle.
                    open.Remove(room.Id);
                }
                else
                {
                    // The room is free again and returns to the list for others to ask.
                    room.Attendee = null;
                }
            }
        }
        if (problem is not null || room is null || attendee is null)
        {
            await session.Send(Error(ResponseCode.PARAMETER_ERROR, problem ?? Texts.RoomMissing));
            return;
        }
        var answer = new ResMessage { Proto = (int)ProtoEnum.ResAgreeRoom, ResAgreeRoom = new ResAgreeRoom { RoomId = room.Id, Agree = request.Agree } };
        await session.Send(answer);
        // The asker may have no live session by now; then the owner alone gets the answer.
        var other = presence.Find(attendee.Player.Id);
        if (other is not null)
        {
            await other.Send(answer);
            if (!request.Agree)
            {
                await other.Send(HallMessages.Message(Texts.RoomRefused));
            }
        }
        if (request.Agree)
        {
            // Both already hold their questions from creating and attending.
            await launcher.Launch(room.Owner, attendee, room.Settings, sendPools: false);
        }
    }

    /// <summary>The player left the hall: the room they own closes, and a room they asked for is free again.</summary>
    public void Left(Account player)
    {
        lock (gate)
        {
            RemoveOwnedBy(player.Id);
            // A loop, because Attend looks at just the one room and a player may have asked for
            // several. Changing a room's property leaves the dictionary itself untouched during
            // the walk.
            foreach (var room in open.Values.Where(r => r.Attendee?.Player.Id == player.Id))
            {
                room.Attendee = null;
            }
        }
    }

    /// <summary>
    /// Sends the error itself and returns true when the request must stop, so callers must not
    /// reply again. A missing body is reported before the parent view is.
    /// </summary>
    private async Task<bool> Refused(HallSession session, bool missing)
    {
        if (missing)
        {
            await session.Send(Error(ResponseCode.PARAMETER_ERROR, RequestTexts.BadRequest));
            return true;
        }
        if (session.IsParentView)
        {
            await session.Send(Error(ResponseCode.PARAMETER_ERROR, Texts.ParentCannotBattle));
            return true;
        }
        return false;
    }

    /// <summary>
    /// The caller must hold the lock. The ids are copied to a list first so that nothing is removed
    /// while the dictionary is being walked.
    /// </summary>
    private void RemoveOwnedBy(int userId)
    {
        foreach (var id in open.Values.Where(r => r.Owner.Player.Id == userId).Select(r => r.Id).ToList())
        {
            open.Remove(id);
        }
    }

    /// <summary>
    /// Runs outside the lock, which works because it reads the room's get-only properties and not
    /// Attendee.
    /// </summary>
    private RoomInfo Info(OpenRoom room)
    {
        var owner = room.Owner.Player;
        var info = new RoomInfo
        {
            RoomId = room.Id,
            UserId = owner.Id,
            Nickname = owner.Nickname,
            Avatar = urls.Avatar(owner),
            Rank = owner.Rank,
            RankCount = owner.RankCount,
            RankTotalCount = RankRules.StarsOfLevel(owner.Rank),
            Round = room.Settings.Round,
            ResultType = (int)room.Settings.ResultType,
            FreeAnswerCount = room.Settings.FreeAnswerCount,
            HasVoice = room.Settings.HasVoice,
            AnswerSeconds = room.Settings.AnswerSeconds,
        };
        info.Courses.AddRange(room.Owner.Courses.Select(BattleLauncher.CourseOf));
        return info;
    }

    /// <summary>
    /// Mixes two sources: identity, rank and courses are the asker's, while round, timing and the
    /// other settings are the room's.
    /// </summary>
    private ResMessage AttendNotice(OpenRoom room, BattleEntry entry)
    {
        var player = entry.Player;
        var settings = room.Settings;
        var body = new NotifyAttendRoom
        {
            RoomId = room.Id,
            UserId = player.Id,
            Nickname = player.Nickname,
            Avatar = urls.Avatar(player),
            Rank = player.Rank,
            RankCount = player.RankCount,
            RankTotalCount = RankRules.StarsOfLevel(player.Rank),
            Round = settings.Round,
            ResultType = (int)settings.ResultType,
            FreeAnswerCount = settings.FreeAnswerCount,
            HasVoice = settings.HasVoice,
            AnswerSeconds = settings.AnswerSeconds,
        };
        body.Courses.AddRange(entry.Courses.Select(BattleLauncher.CourseOf));
        return new ResMessage { Proto = (int)ProtoEnum.NotifyAttendRoom, NotifyAttendRoom = body };
    }

    private static ResMessage Error(ResponseCode code, string message) => HallMessages.Error((int)code, message);

    private sealed class OpenRoom(string id, BattleEntry owner, BattleSettings settings)
    {
        public string Id { get; } = id;
        public BattleEntry Owner { get; } = owner;
        public BattleSettings Settings { get; } = settings;
        /// <summary>
        /// Null while the room is free. Attend sets it; a refusal or the asker leaving the hall
        /// clears it. It is the one part of a room that changes, so it is touched under the lock.
        /// </summary>
        public BattleEntry? Attendee { get; set; }
    }
}
