/*
 * Serves the friend list, the team list and the texts, links and pictures for sharing. Register
 * adds one handler per request type; the handlers read texts, friends and presence when called, so
 * nothing is kept between requests. Both friend replies are built by Friends, and the share
 * replies use the same picture, most with a link carrying the player's number.
 */
using Mengbao.Protocol.Http;
using Mengbao.Server.Content;

namespace Mengbao.Server.Http;

/// <summary>Friends, the team list and the pages a player shares.</summary>
internal sealed class SocialApi(ApiServices services)
{
    public void Register(ApiTable table)
    {
        table.Add(ApiType.GetFriendList, call => ApiReplies.Ok(new GetFriendListResponse { data = Friends(call) }));
        // Keeps the friends whose online number is FriendStatus.Online plus one: the friend data
        // is compared one above the enum value. The hint is sent even when friends remain.
        table.Add(ApiType.GetTeam, call => ApiReplies.Ok(new GetTeamListResponse
        {
            data = new TeamInfoData
            {
                friends = Friends(call).Where(f => f.online == (int)FriendStatus.Online + 1).ToList(),
                noFriendHint = services.Content.Texts.NoFriendHint,
            },
        }));
        // Ignores the caller: the link is the general download page, without a player number.
        table.Add(ApiType.DownloadShare, _ =>
        {
            var text = services.Content.Texts.DownloadShare;
            return ApiReplies.Ok(new DownloadShareResponse
            {
                data = new DownloadShareData { title = text.Title, text = text.Text, url = services.Urls.Page(ServerUrls.DownloadPage), image = Picture },
            });
        });
        table.Add(ApiType.FriendShare, call =>
        {
            var text = services.Content.Texts.FriendShare;
            return ApiReplies.Ok(new FriendShareResponse
            {
                data = new FriendShareData { title = text.Title, text = text.Text, url = ShareUrl(call), image = Picture },
            });
        });
        table.Add(ApiType.MinipShare, call => MinipShare(call, services.Content.Texts.MinipShare));
        // Gives the same reply as MinipShare, text included.
        table.Add(ApiType.ParentShare, call => MinipShare(call, services.Content.Texts.MinipShare));
    }

    private string Picture => services.Urls.Page(ServerUrls.SharePicture);

    /// <summary>
    /// For user number 12345 the page address ends in "?number=12345".
    /// </summary>
    private string ShareUrl(ApiCall call) => services.Urls.Page(ServerUrls.SharePage + "?number=" + call.Account.UserNumber);

    private List<FriendInfoData> Friends(ApiCall call) =>
        services.Store.Social.Friends(call.Account.Id).Select(a => RecordMapper.Friend(a, services.Urls, services.Presence)).ToList();

    /// <summary>No mini program exists for this server, so the reply names a web page to share instead.</summary>
    private MinipShareResponse MinipShare(ApiCall call, ShareText text) => ApiReplies.Ok(new MinipShareResponse
    {
        data = new MinipShareData { appid = null, path = null, title = text.Title, text = text.Text, url = ShareUrl(call), image = Picture },
    });
}
