using HallProto;
using Mengbao.Protocol.Http;
using Mengbao.Server.Content;
using Mengbao.Server.Room;
using Mengbao.Server.Store;

namespace Mengbao.Server.Hall;

/// <summary>
/// What invitations, match-making and rooms share: the check of a player's two banks, a bot's own
/// choice of pets, and opening the battle room, after which every human player gets the questions
/// they may send (in ResMatchUser, unless the caller already sent them) and ResJoinRoom with the
/// opponent's card and pets. Voice credentials go out only when the settings ask for voice.
/// </summary>
internal sealed class BattleLauncher(ServerStore store, GameContent content, PresenceRegistry presence, ServerUrls urls, RoomHost rooms, RoomTickets tickets, IBattleRecords records, BattleRules rules, ServerRandom random, TimeProvider clock)
{
    /// <summary>Fewer questions than this in a bank, and a pet cannot go into battle with it.</summary>
    public const int LeastQuestions = 10;

    /// <summary>Props a bot takes into each battle, of every kind.</summary>
    private const int BotPropStock = 2;

    private BattleTexts Texts => content.Texts.Battle;

    /// <summary>The player's side with these banks, or the error to answer: two banks of two different owned pets, each big enough.</summary>
    public (BattleEntry? Entry, ResMessage? Error) Check(Account player, IReadOnlyCollection<Course> courses)
    {
        var pets = store.Inventory.Pets(player.Id).Select(p => p.PetId).ToHashSet();
        if (pets.Count < 2)
        {
            return (null, Error(ResponseCode.HALL_LACK_OF_MENGBAO, Texts.NeedTwoPets));
        }
        if (courses.Count != 2 || courses.Select(c => c.MengbaoId).Distinct().Count() != 2)
        {
            return (null, Error(ResponseCode.HALL_LACK_OF_MENGBAO, Texts.NeedTwoPets));
        }
        var owned = store.Inventory.Courses(player.Id);
        var chosen = new List<CourseDefinition>();
        foreach (var course in courses)
        {
            if (!pets.Contains(course.MengbaoId))
            {
                return (null, Error(ResponseCode.HALL_LACK_OF_MENGBAO, Texts.NeedTwoPets));
            }
            if (!content.CoursesById.TryGetValue(course.CourseId, out var bank) || bank.PetId != course.MengbaoId
                || !owned.Contains(bank.Id) || bank.Questions.Count < LeastQuestions)
            {
                return (null, Error(ResponseCode.HALL_LACK_OF_MENGBAO_QUESTION, Texts.BankTooSmall));
            }
            chosen.Add(bank);
        }
        return (new BattleEntry(player, chosen), null);
    }

    /// <summary>The player's side with the named pets, each with its biggest owned bank (match-making names pets only).</summary>
    public (BattleEntry? Entry, ResMessage? Error) CheckPets(Account player, IReadOnlyCollection<int> petIds)
    {
        var owned = store.Inventory.Courses(player.Id);
        var courses = petIds.Take(3).Select(pet =>
            content.Courses.Where(c => c.PetId == pet && owned.Contains(c.Id)).MaxBy(c => c.Questions.Count) is { } bank
                ? CourseOf(bank)
                : new Course { CourseId = 0, MengbaoId = pet }).ToList();
        return Check(player, courses);
    }

    /// <summary>
    /// A bot's side: the child answers the bot's questions, so it takes the two pets whose banks come
    /// nearest the child's grade (chance decides between equals), each with that bank.
    /// </summary>
    public BattleEntry BotEntry(Account bot, Account opponent)
    {
        var grade = opponent.Grade ?? 1;
        // Each pet's banks are tried nearest grade first, so only the banks tried are made.
        var chosen = content.Courses
            .GroupBy(c => c.PetId)
            .Select(banks => banks.OrderBy(c => Math.Abs(c.Grade - grade)).ThenBy(c => c.Grade).FirstOrDefault(c => c.Questions.Count >= LeastQuestions))
            .OfType<CourseDefinition>()
            .Select(bank => (Bank: bank, Order: (Math.Abs(bank.Grade - grade), random.Next(1000))))
            .OrderBy(b => b.Order)
            .Take(2)
            .Select(b => b.Bank)
            .ToList();
        return new BattleEntry(bot, chosen);
    }

    /// <summary>Opens the battle room and tells the human players; <paramref name="first"/> asks first.</summary>
    public async Task<string> Launch(BattleEntry first, BattleEntry second, BattleSettings settings, bool sendPools = true)
    {
        var roomId = RoomTickets.NewRoomId();
        var setup = new BattleSetup(roomId, Side(first), Side(second), settings);
        rooms.Open(new BattleGame(setup, rules, new Random(random.Next(int.MaxValue)), records, content, clock.GetUtcNow()));
        await Task.WhenAll(Tell(first, second, roomId, settings, sendPools), Tell(second, first, roomId, settings, sendPools));
        return roomId;
    }

    /// <summary>The hall's record of a question the player may send: no answer travels on the hall.</summary>
    public static IEnumerable<Question> Pool(BattleEntry entry) =>
        entry.Courses.SelectMany(c => c.Questions).Select(q =>
        {
            var question = new Question { QuestionId = q.Id, MengbaoId = q.PetId, Level = q.Level, Title = q.Title };
            question.Options.AddRange(q.Options);
            return question;
        });

    public static Course CourseOf(CourseDefinition bank) =>
        new() { CourseId = bank.Id, MengbaoId = bank.PetId, GradeName = bank.GradeName, BookName = bank.BookName, VersionName = bank.VersionName };

    private BattlePlayer Side(BattleEntry entry)
    {
        var pool = entry.Courses.SelectMany(c => c.Questions).ToList();
        var player = entry.Player;
        if (player.IsBot)
        {
            var stock = content.Props.ToDictionary(p => p.Id, _ => BotPropStock);
            return new BattlePlayer(player.Id, player.Nickname, pool, stock, BattleBot.ForRank(player.Rank, new Random(random.Next(int.MaxValue))));
        }
        var props = store.Inventory.Props(player.Id).Where(p => p.Key is >= 1 and <= BattleProps.Count).ToDictionary(p => p.Key, p => p.Value);
        return new BattlePlayer(player.Id, player.Nickname, pool, props);
    }

    private async Task Tell(BattleEntry me, BattleEntry opponent, string roomId, BattleSettings settings, bool sendPool)
    {
        if (me.Player.IsBot || presence.Find(me.Player.Id) is not { } session)
        {
            // A player gone from the hall misses the room; the room's join time-out settles it.
            return;
        }
        if (sendPool)
        {
            var pool = new ResMatchUser();
            pool.Questions.AddRange(Pool(me));
            await session.Send(new ResMessage { Proto = (int)ProtoEnum.ResMatchUser, ResMatchUser = pool });
        }
        var ticket = tickets.For(roomId);
        var other = store.Accounts.Find(opponent.Player.Id) ?? opponent.Player;
        ticket.UserId = other.Id;
        ticket.Nickname = other.Nickname;
        ticket.Avatar = urls.Avatar(other);
        ticket.Rank = other.Rank;
        ticket.RankCount = other.RankCount;
        ticket.RankTotalCount = RankRules.StarsOfLevel(other.Rank);
        ticket.MengbaoIds = [.. opponent.PetIds];
        if (!settings.HasVoice)
        {
            ticket.TencentId = "";
            ticket.TencentSecret = "";
        }
        await session.Send(new ResMessage { Proto = (int)ProtoEnum.ResJoinRoom, ResJoinRoom = ticket });
    }

    private static ResMessage Error(ResponseCode code, string message) => HallMessages.Error((int)code, message);
}
