/*
 * Answers the account operations by reading the request record, changing the store and filling the
 * reply envelope. Register puts the handlers in the table from which ApiDispatcher picks one by
 * operation type. The dispatcher has resolved the token to a session before it runs a handler,
 * except for Login and GetVersion, so the other handlers can use the call's account and token
 * directly. A handler refuses by throwing ApiException, which the dispatcher turns into the result
 * code and message. Accounts, pets and messages live in the store, while avatar images are files
 * in the avatar directory.
 */
using System.Globalization;
using Mengbao.Protocol.Http;
using Mengbao.Server.Store;

namespace Mengbao.Server.Http;

/// <summary>Login, logout and the player's own profile.</summary>
internal sealed class AccountApi(ApiServices services)
{
    /// <summary>
    /// Counted in characters and applied to device ids and open ids alike: 128 pass, 129 are
    /// refused.
    /// </summary>
    private const int MaxExternalIdLength = 128;

    private AccountStore Accounts => services.Store.Accounts;

    /// <summary>
    /// Must run before requests are dispatched, since the dispatcher looks handlers up in this
    /// table.
    /// </summary>
    public void Register(ApiTable table)
    {
        table.Add(ApiType.Login, Login);
        table.Add(ApiType.Logout, Logout);
        table.Add(ApiType.GetPlayerInfo, GetPlayerInfo);
        table.Add(ApiType.UpdateNickname, UpdateNickname);
        table.Add(ApiType.UploadAvatar, UploadAvatar);
        table.Add(ApiType.UpdateGrade, UpdateGrade);
        // Runs without a session, so the handler ignores the call; reading its account or token
        // would throw.
        table.Add(ApiType.GetVersion, _ => ApiReplies.Ok(new VersionResponse { data = new VersionData { apple = false } }));
    }

    // Every child already playing hears of the new friend in the message box (and at once when online).
    private void TellFriendsOfNewcomer(Account newcomer)
    {
        // Built once, as each friend gets the same text.
        var text = string.Format(CultureInfo.InvariantCulture, services.Content.Texts.FriendJoinedMessage, newcomer.Nickname);
        foreach (var friend in services.Store.Social.Friends(newcomer.Id).Where(f => !f.IsBot))
        {
            services.Store.Social.AddMessage(friend.Id, text);
        }
    }

    private LoginResponse Login(ApiCall call)
    {
        var request = call.Read<LoginRequest>();
        // The match is exact, so "WX" or a missing type ends in the last arm. A visitor is known
        // by device id and needs no test authorization; the other kinds go through Trusted.
        var result = request.type switch
        {
            "visitor" => Accounts.Login(AccountKind.Visitor, Required(request.deviceId, ApiTexts.DeviceIdMissing)),
            "wx" => Accounts.Login(AccountKind.WeChat, Trusted(request.openId)),
            "qq" => Accounts.Login(AccountKind.Qq, Trusted(request.openId)),
            "apple" => Accounts.Login(AccountKind.Apple, Trusted(request.openId)),
            "parent" => Accounts.LoginParent(Trusted(request.openId))
                ?? throw new ApiException(ResponseCode.PARENT_LOGIN_NOT_BIND, ApiTexts.ParentNotBound),
            _ => throw new ApiException(ResponseCode.PARAMETER_ERROR, ApiTexts.UnknownLoginType),
        };
        var account = result.Account;
        // Limited to the login that creates the account, so friends are not told again at later
        // logins.
        if (result.Created) TellFriendsOfNewcomer(account);
        return ApiReplies.Ok(new LoginResponse
        {
            data = new LoginData
            {
                token = result.Token,
                userId = account.Id,
                userNumber = account.UserNumber,
                nickname = account.Nickname,
                avatar = services.Urls.Avatar(account),
                rank = account.Rank,
                rankCount = account.RankCount,
                account = account.Coins,
                parent = result.IsParent,
            },
        });
    }

    /// <summary>
    /// The account id of a WeChat, QQ or Apple login. Nothing here checks its access token with the
    /// platform, so such a login is a test authorization: taken on trust on a loopback server or in test
    /// mode, refused anywhere else.
    /// </summary>
    private string Trusted(string? openId)
    {
        // Tested before the id itself, so where test authorizations are off even a missing id gets
        // the login failure and not a parameter error.
        if (!services.TestAuthorizations)
        {
            throw new ApiException(ResponseCode.LOGIN_FAILED, ApiTexts.SocialLoginUnavailable);
        }
        return Required(openId, ApiTexts.OpenIdMissing);
    }

    /// <summary>
    /// Returns the value unchanged: blank text is refused, but spaces around an id are kept and
    /// count towards its length.
    /// </summary>
    private static string Required(string? value, string message)
    {
        if (string.IsNullOrWhiteSpace(value) || value.Length > MaxExternalIdLength)
        {
            throw new ApiException(ResponseCode.PARAMETER_ERROR, message);
        }
        return value;
    }

    private LogoutResponse Logout(ApiCall call)
    {
        Accounts.Logout(call.Token);
        return ApiReplies.Ok(new LogoutResponse { data = "" }, ApiTexts.LoggedOut);
    }

    private GetPlayerInfoResponse GetPlayerInfo(ApiCall call)
    {
        var account = call.Account;
        // Read once to serve both the count and the ids below: with five pets the reply says 5 and
        // carries the first two ids, with none it carries an empty list.
        var pets = services.Store.Inventory.Pets(account.Id);
        return ApiReplies.Ok(new GetPlayerInfoResponse
        {
            data = new PlayerInfoData
            {
                userId = account.Id,
                userNumber = account.UserNumber,
                nickname = account.Nickname,
                avatar = services.Urls.Avatar(account),
                grade = account.Grade,
                rank = account.Rank,
                rankCount = account.RankCount,
                rankTotalCount = RankRules.StarsOfLevel(account.Rank),
                account = account.Coins,
                courseCount = services.Store.Inventory.Courses(account.Id).Count,
                mengbaoCount = pets.Count,
                allCount = account.AllCount,
                winCount = account.WinCount,
                apple = false,
                mengbaoIds = pets.Take(2).Select(p => p.PetId).ToList(),
            },
        });
    }

    private UpdateNicknameResponse UpdateNickname(ApiCall call)
    {
        // The value Validate returns is what gets saved, not the raw text of the request.
        var nickname = NicknameRules.Validate(call.Read<UpdateNicknameRequest>().nickname);
        Accounts.UpdateNickname(call.Account.Id, nickname);
        return ApiReplies.Ok(new UpdateNicknameResponse { data = true }, ApiTexts.NicknameSaved);
    }

    private UploadAvatarResponse UploadAvatar(ApiCall call)
    {
        // Decoding comes first, so an image it rejects leaves neither a file nor a changed
        // account.
        var image = AvatarImage.Decode(call.Read<UploadAvatarRequest>().avatar);
        Directory.CreateDirectory(services.AvatarDirectory);
        // The random part gives each upload its own name, so the new file can lie beside the old
        // one until the account has switched. Player 42 gets "42-", twelve token characters and
        // the extension.
        var file = $"{call.Account.Id.ToString(CultureInfo.InvariantCulture)}-{TokenHasher.NewToken()[..12]}{AvatarImage.Extension}";
        File.WriteAllBytes(Path.Combine(services.AvatarDirectory, file), image.Bytes);
        // The order matters: the new file is written before the account names it, and the old one
        // is deleted after, so the account does not point at a file that is already gone. Null
        // means there is no earlier file to delete.
        var old = Accounts.ReplaceAvatar(call.Account.Id, file);
        if (old is not null)
        {
            File.Delete(Path.Combine(services.AvatarDirectory, old));
        }
        // Read again because the call's account was loaded before the switch, and the reply needs
        // the address of the new image.
        var account = Accounts.Find(call.Account.Id)!;
        return ApiReplies.Ok(new UploadAvatarResponse { data = services.Urls.Avatar(account) }, ApiTexts.AvatarSaved);
    }

    private UpdateGradeResponse UpdateGrade(ApiCall call)
    {
        // A grade the content does not know comes back as null and is refused before anything is
        // saved.
        var grade = services.Content.Grade(call.Read<UpdateGradeRequest>().grade)
            ?? throw new ApiException(ResponseCode.PARAMETER_ERROR, ApiTexts.GradeInvalid);
        // Taken before the update so the comparison below is with the earlier grade. Choosing the
        // same grade again still succeeds but adds no message.
        var before = call.Account.Grade;
        Accounts.UpdateGrade(call.Account.Id, grade.Grade);
        if (before != grade.Grade)
        {
            services.Store.Social.AddMessage(call.Account.Id, string.Format(CultureInfo.InvariantCulture, services.Content.Texts.GradeChangedMessage, grade.Display));
        }
        return ApiReplies.Ok(new UpdateGradeResponse { data = true }, ApiTexts.GradeSaved);
    }
}
