/*
 * Answers the main view's operations by combining stored account data, the content's texts and the
 * parental gate. Register binds each operation to a method that reads its request from the ApiCall
 * and returns a filled response through ApiReplies.Ok. Two handlers are linked through the gate:
 * GetStory reports whether the parental question is due, and GetParentalQuestion records that it
 * was given. MyAward is more than a read, since it grants the coins of finished weeks before
 * listing them.
 */
using System.Globalization;
using Mengbao.Protocol.Http;
using Mengbao.Server.Store;

namespace Mengbao.Server.Http;

/// <summary>The main view's texts, the rules, the message box, the parental question, rankings and awards.</summary>
internal sealed class LobbyApi(ApiServices services)
{
    public const int TopCount = 10;

    private TimeProvider Clock => services.Clock;

    public void Register(ApiTable table)
    {
        table.Add(ApiType.GetStory, GetStory);
        table.Add(ApiType.GameRule, _ => ApiReplies.Ok(new GameRuleResponse { data = new GameRuleData { content = GameRule() } }));
        table.Add(ApiType.MessageBox, MessageBox);
        table.Add(ApiType.GetParentalQuestion, GetParentalQuestion);
        table.Add(ApiType.Award, Award);
        table.Add(ApiType.MyAward, MyAward);
    }

    /// <summary>
    /// Runs anew for each request. The gate's paragraph is appended on its own line under any rule
    /// but Off, so players read about the question only where it can be asked.
    /// </summary>
    private string GameRule()
    {
        var texts = services.Content.Texts;
        return services.ParentalGate.Rule == ParentalGateRule.Off ? texts.GameRule : texts.GameRule + "\n" + texts.ParentalGateRule;
    }

    private GetStoryResponse GetStory(ApiCall call)
    {
        var request = call.Read<GetStoryRequest>();
        var stories = services.Content.Texts.Stories;
        // Whole days from 1 January 1970 to the clock's local date, so the story changes at local
        // midnight, not at midnight UTC.
        var day = (int)(Clock.GetLocalNow().Date - DateTime.UnixEpoch).TotalDays;
        // Moves through the stories by day plus the requested offset and wraps round: day 20000
        // with position 1 and 7 stories gives 20001 % 7 = 2. The uint cast keeps the index from
        // going negative when a negative position outweighs the day. The list must hold at least
        // one story, because a modulo by zero throws.
        var story = stories[(int)((uint)(day + request.position) % stories.Count)];
        var account = call.Account;
        var watched = services.Store.Accounts.MarkStorySeen(account.Id);
        // The apple flag only reads the gate. Under the Daily rule it stays true on every story
        // request until GetParentalQuestion has run for this account on the current local date.
        return ApiReplies.Ok(new GetStoryResponse
        {
            data = new StoryData
            {
                content = story.Content,
                rank = account.Rank,
                rankCount = account.RankCount,
                rankTotalCount = RankRules.StarsOfLevel(account.Rank),
                shareContent = story.ShareContent,
                hasMessage = services.Store.Social.HasUnread(account.Id),
                apple = services.ParentalGate.IsDue(account.Id),
                watched = watched,
                video = services.Urls.Page(ServerUrls.IntroPage),
            },
        });
    }

    private MessageBoxResponse MessageBox(ApiCall call)
    {
        var request = call.Read<MessageBoxRequest>();
        // The request's unread flag is passed on as markRead, so this read can change what the
        // next GetStory reports in hasMessage.
        var messages = services.Store.Social.Messages(call.Account.Id, request.index, markRead: request.unread);
        // Times are shown in the clock's time zone with an invariant format, so the server's
        // culture can't alter digits or separators.
        return ApiReplies.Ok(new MessageBoxResponse
        {
            data = new MessageBoxData
            {
                messages = messages.Select(m => new MessageData
                {
                    date = TimeZoneInfo.ConvertTime(m.SentAt, Clock.LocalTimeZone).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
                    message = m.Text,
                    read = m.Read,
                }).ToList(),
            },
        });
    }

    private ParentalQuestionResponse GetParentalQuestion(ApiCall call)
    {
        // The question is drawn before the gate is told, so a failed draw leaves it due. Handing
        // the question out is what counts as asked: the answer travels in the same reply, and the
        // gate does not wait for a response to it.
        var question = services.Content.ParentalQuestion(services.Random.Next);
        services.ParentalGate.Asked(call.Account.Id);
        // The reply has four fixed option fields, so each question in the content needs at least
        // four options.
        return ApiReplies.Ok(new ParentalQuestionResponse
        {
            data = new ParentalQuestionData
            {
                title = question.Title,
                option1 = question.Options[0],
                option2 = question.Options[1],
                option3 = question.Options[2],
                option4 = question.Options[3],
                answer = question.Answer,
            },
        });
    }

    /// <summary>
    /// Lists at most TopCount accounts in the order the store returns them; the order is not
    /// changed here.
    /// </summary>
    private AwardResponse Award(ApiCall call) => ApiReplies.Ok(new AwardResponse
    {
        data = new AwardData
        {
            users = services.Store.Battles.Top(TopCount).Select(a => new AwardUser
            {
                nickname = a.Nickname,
                avatar = services.Urls.Avatar(a),
                rank = a.Rank,
                rankCount = a.RankCount,
                rankTotalCount = RankRules.StarsOfLevel(a.Rank),
                allCount = a.AllCount,
                winCount = a.WinCount,
            }).ToList(),
        },
    });

    private MyAwardResponse MyAward(ApiCall call)
    {
        var texts = services.Content.Texts;
        var userId = call.Account.Id;
        // Granting comes before the Weeks query below, so coins granted by this very call can
        // already appear in the list. Each week returned by the grant also puts its own message in
        // the player's box.
        foreach (var (_, coins) in services.Store.Battles.GrantFinishedWeeks(userId, WeeklyAward.CoinsFor))
        {
            services.Store.Social.AddMessage(userId, string.Format(CultureInfo.InvariantCulture, texts.AwardMessage, coins));
        }
        // Read once, so all rows are compared with the same week. The running week shows its own
        // text whatever its coins; a finished week shows the amount only when it is above zero,
        // and otherwise the "none" text.
        var current = services.Store.Battles.CurrentWeek();
        return ApiReplies.Ok(new MyAwardResponse
        {
            data = new MyAwardData
            {
                help = texts.AwardHelp,
                users = services.Store.Battles.Weeks(userId).Select(w => new WeekAwardData
                {
                    week = WeeklyAward.Display(w.Week),
                    rank = w.Rank,
                    rankCount = w.RankCount,
                    rankTotalCount = RankRules.StarsOfLevel(w.Rank),
                    allCount = w.AllCount,
                    winCount = w.WinCount,
                    exchanged = w.Week == current ? texts.AwardWeekRunning
                        : w.GrantedCoins is > 0 ? string.Format(CultureInfo.InvariantCulture, texts.AwardGranted, w.GrantedCoins)
                        : texts.AwardNone,
                }).ToList(),
            },
        });
    }
}
