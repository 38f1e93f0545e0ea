/*
 * Exercises profiles, avatars, messages, friends, shares and rankings through a running server. A
 * typical test logs in a visitor, passes the token to API calls and reads the result back, often
 * through Info. Ok gives the typed reply of a call that should succeed, while Call gives the raw
 * JSON, used mostly where a refusal is expected and its code or message matters. Png, Crc32 and
 * SignatureAndNoise build the broken uploads, and Pixel reads decoded pictures. Replies carry code
 * 200 for success and 1000 for refusal.
 */
using Mengbao.Protocol.Http;
using Mengbao.Server.Http;
using Mengbao.Server.Images;
using StbImageSharp;

namespace Mengbao.Server.Tests;

public sealed class ProfileAndLobbyTests : IAsyncLifetime
{
    private static readonly byte[] TinyPng = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    // A 48x32 JPEG: red grows to the right, green downwards, blue 200.
    private static readonly byte[] SmallJpeg = Convert.FromBase64String("/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAYEBQYFBAYGBQYHBwYIChAKCgkJChQODwwQFxQYGBcUFhYaHSUfGhsjHBYWICwgIyYnKSopGR8tMC0oMCUoKSj/2wBDAQcHBwoIChMKChMoGhYaKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCj/wAARCAAgADADASIAAhEBAxEB/8QAFwABAAMAAAAAAAAAAAAAAAAABQQGB//EABkQAAMBAQEAAAAAAAAAAAAAAAADBGEhMf/EABgBAAMBAQAAAAAAAAAAAAAAAAQFBgcI/8QAGBEAAgMAAAAAAAAAAAAAAAAAAAQDITH/2gAMAwEAAhEDEQA/AMNRB5wQRBg4iDBBEGGryOClJ/LA0QecEEQYOIgwQRBgBI4VqT+WBogwQRBg4iDCeiDBfI4VyT+WVxEGCCIMG0QYIIgwEkcObkn8sDRBggiDBxEGCCIMF8jhXJP5YGiDBBEGDiIMEEQYASOFck/ln//Z");

    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body. As xUnit creates an
    /// instance per test, tests do not share a server or its players.
    /// </summary>
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    private async Task<PlayerInfoData> Info(string token) => (await server.Ok<GetPlayerInfoResponse>(ApiType.GetPlayerInfo, null, token)).data!;

    /// <summary>
    /// Pairs of nickname and expected reply code. Twelve characters pass and thirteen fail; blank,
    /// null and names with control characters are refused.
    /// </summary>
    public static TheoryData<string?, int> Nicknames => new()
    {
        { "  小星星  ", 200 },
        { "十二个字的昵称刚刚好呀好的", 1000 },
        { "十二个字的昵称刚刚好呀好", 200 },
        { "   ", 1000 },
        { null, 1000 },
        { "坏\u0007字", 1000 },
        { "换\n行", 1000 },
    };

    [Theory]
    [MemberData(nameof(Nicknames))]
    public async Task Nicknames_are_trimmed_and_limited(string? nickname, int code)
    {
        var token = (await server.LoginVisitor("nick-" + Guid.NewGuid())).token!;
        var before = (await Info(token)).nickname;
        Assert.Equal(code, TestServer.Code(await server.Call(ApiType.UpdateNickname, new { nickname }, token)));
        // After a refusal the old name must still be in place, which is why it was read before the
        // call.
        Assert.Equal(code == 200 ? nickname!.Trim() : before, (await Info(token)).nickname);
    }

    [Fact]
    public async Task An_uploaded_avatar_is_stored_as_a_fixed_size_png_and_replaces_the_old_one()
    {
        var token = (await server.LoginVisitor("avatar")).token!;
        // The reply's data is the address of the stored picture, and the profile must report the
        // same one.
        var first = await server.Ok<UploadAvatarResponse>(ApiType.UploadAvatar, new { avatar = Convert.ToBase64String(TinyPng) }, token);
        Assert.Equal(first.data, (await Info(token)).avatar);
        var stored = ImageResult.FromMemory(await server.Http.GetByteArrayAsync(first.data), ColorComponents.RedGreenBlueAlpha);
        // The upload is scaled to the fixed size, so the stored picture does not keep its source's
        // dimensions.
        Assert.Equal((AvatarImage.StoredSize, AvatarImage.StoredSize), (stored.Width, stored.Height));

        var second = await server.Ok<UploadAvatarResponse>(ApiType.UploadAvatar, new { avatar = Convert.ToBase64String(SmallJpeg) }, token);
        Assert.EndsWith(".png", second.data);
        // Replacing the avatar must also take the old picture out of service, so its address now
        // answers 404.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await server.Http.GetAsync(first.data)).StatusCode);
        using var served = await server.Http.GetAsync(second.data);
        // The source was a JPEG, so a PNG content type and a .png name show that the picture was
        // encoded again and not stored as sent.
        Assert.Equal("image/png", served.Content.Headers.ContentType!.MediaType);
        var picture = ImageResult.FromMemory(await served.Content.ReadAsByteArrayAsync(), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((AvatarImage.StoredSize, AvatarImage.StoredSize), (picture.Width, picture.Height));
        // The square is cut from the middle of the wider source and keeps its colours.
        var left = Pixel(picture, 0, AvatarImage.StoredSize / 2);
        var right = Pixel(picture, AvatarImage.StoredSize - 1, AvatarImage.StoredSize / 2);
        // A centred square from 48x32 drops 8 columns on either side, so the left edge already has
        // some red. The gap of 60 shows the gradient survived, and blue gets a margin of 20 for
        // JPEG loss and scaling.
        Assert.True(right.R > left.R + 60 && left.R > 20 && Math.Abs(left.B - 200) < 20, $"left {left}, right {right}");
    }

    /// <summary>
    /// Rows follow each other from the top with four bytes per pixel, so (x, y) starts at (y *
    /// width + x) * 4. Alpha is left out.
    /// </summary>
    private static (int R, int G, int B) Pixel(ImageResult picture, int x, int y)
    {
        var i = ((y * picture.Width) + x) * 4;
        return (picture.Data[i], picture.Data[i + 1], picture.Data[i + 2]);
    }

    /// <summary>A real PNG of the given size whose header may then be rewritten to claim another, with junk after.</summary>
    private static byte[] Png(int width, int height, int claimWidth = 0, int claimHeight = 0, int junk = 0)
    {
        var png = PngEncoder.Encode(width, height, new byte[width * height * 4]);
        // A claimWidth of zero keeps the true header, and claimHeight is then ignored.
        if (claimWidth > 0)
        {
            // In a PNG the 8-byte signature and the 4-byte chunk length come first, then the type
            // at 12, the width at 16 and the height at 20, both big-endian.
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), claimWidth);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), claimHeight);
            // The checksum at 29 covers the type and 13 data bytes, 17 in all from offset 12. It
            // is recomputed so that a refusal comes from the claimed size and not from a damaged
            // header.
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc32(png.AsSpan(12, 17)));
        }
        return [.. png, .. new byte[junk]];
    }

    /// <summary>
    /// The CRC-32 that PNG chunks use, worked out bit by bit from the low end, starting from all
    /// ones and inverted at the end. Empty input gives 0.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }
        return ~crc;
    }

    /// <summary>
    /// The seed is fixed so that the noise is the same on every run. The signature makes the file
    /// look like a picture, but what follows cannot be decoded.
    /// </summary>
    private static byte[] SignatureAndNoise(byte[] signature)
    {
        var noise = new byte[200];
        new Random(7).NextBytes(noise);
        return [.. signature, .. noise];
    }

    /// <summary>
    /// Rows hold a label, the avatar text and the expected message. The rows near a limit go over
    /// it by one: four signature bytes plus MaxBytes - 3 zeros make MaxBytes + 1. Those zeros are
    /// no picture either, yet the answer must be "too large", so size has to be judged before
    /// decoding. The claimed 30000x30000 would take 3.6 GB at four bytes a pixel.
    /// </summary>
    public static TheoryData<string, string?, string> BadAvatars => new()
    {
        { "nothing", null, ApiTexts.AvatarMissing },
        { "not base64", "not base64 at all!", ApiTexts.AvatarUnreadable },
        { "a GIF", Convert.ToBase64String("GIF89a......"u8.ToArray()), ApiTexts.AvatarType },
        { "PNG signature and noise", Convert.ToBase64String(SignatureAndNoise([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A])), ApiTexts.AvatarUnreadable },
        { "JPEG signature and noise", Convert.ToBase64String(SignatureAndNoise([0xFF, 0xD8, 0xFF, 0xE0])), ApiTexts.AvatarUnreadable },
        { "a JPEG cut short", Convert.ToBase64String(SmallJpeg[..(SmallJpeg.Length / 2)]), ApiTexts.AvatarUnreadable },
        { "8.8 KB claiming 30000x30000", Convert.ToBase64String(Png(1, 1, 30000, 30000, 8800)), ApiTexts.AvatarTooManyPixels },
        { "one column too wide", Convert.ToBase64String(Png(AvatarImage.MaxSide + 1, 2)), ApiTexts.AvatarTooManyPixels },
        { "one byte over the byte bound", Convert.ToBase64String([0x89, 0x50, 0x4E, 0x47, .. new byte[AvatarImage.MaxBytes - 3]]), ApiTexts.AvatarTooLarge },
        { "2 MB after the signature", Convert.ToBase64String([0x89, 0x50, 0x4E, 0x47, .. new byte[2 * 1024 * 1024]]), ApiTexts.AvatarTooLarge },
    };

    [Theory]
    [MemberData(nameof(BadAvatars))]
    public async Task Avatars_that_are_not_small_png_or_jpeg_files_are_refused(string what, string? avatar, string message)
    {
        var token = (await server.LoginVisitor("bad-avatar")).token!;
        var before = (await Info(token)).avatar;
        var reply = await server.Call(ApiType.UploadAvatar, new { avatar }, token);
        // Comparing inside Assert.True lets a failure show the row's label and the full reply. The
        // label has no other use.
        Assert.True((1000, message) == (TestServer.Code(reply), (string)reply["message"]!), $"{what}: {reply.ToJsonString()}");
        Assert.Equal(before, (await Info(token)).avatar);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public async Task A_body_over_the_request_limit_gets_the_same_too_big_answer(int limits)
    {
        var token = (await server.LoginVisitor("huge-avatar")).token!;
        // Base64 adds a third, so even one limit's worth of bytes makes a body over the limit, and
        // six make about eight times it.
        var avatar = Convert.ToBase64String([0x89, 0x50, 0x4E, 0x47, .. new byte[limits * ApiDispatcher.MaxBodyBytes]]);
        var reply = await server.Call(ApiType.UploadAvatar, new { avatar }, token);
        // The refusal must be an ordinary API reply with the avatar message, not a dropped
        // connection or a bare HTTP error.
        Assert.Equal((1000, ApiTexts.AvatarTooLarge), (TestServer.Code(reply), (string)reply["message"]!));
        // The server is still answering on the same client.
        Assert.Equal(200, TestServer.Code(await server.Call(ApiType.GetPlayerInfo, null, token)));
    }

    [Fact]
    public async Task Avatar_paths_outside_the_generated_names_are_not_served()
    {
        // The encoded slash keeps the two dots and the file name in one path segment, so the
        // request reaches the server unresolved. Heads 0 and 7 lie just outside the range of 1 to
        // 6.
        foreach (var path in new[] { "/media/avatars/..%2Fmengbao.db", "/media/avatars/mengbao.db", "/media/heads/0.png", "/media/heads/7.png" })
        {
            Assert.Equal(System.Net.HttpStatusCode.NotFound, (await server.Http.GetAsync(path)).StatusCode);
        }
        using var head = await server.Http.GetAsync("/media/heads/1.png");
        Assert.Equal("image/png", head.Content.Headers.ContentType!.MediaType);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, (await head.Content.ReadAsByteArrayAsync())[..4]);
    }

    [Fact]
    public async Task The_six_default_heads_are_different_faces_and_players_get_them_by_id()
    {
        var heads = new List<byte[]>();
        for (var style = 1; style <= 6; style++) heads.Add(await server.Http.GetByteArrayAsync($"/media/heads/{style}.png"));
        // Arrays compare by reference, so the bytes are turned into text for Distinct to compare
        // their content.
        Assert.Equal(6, heads.Select(Convert.ToBase64String).Distinct().Count());

        // Consecutive players get consecutive styles, so the heads in a friends list differ.
        var a = (await server.LoginVisitor("head-a")).token!;
        var b = (await server.LoginVisitor("head-b")).token!;
        var (infoA, infoB) = (await Info(a), await Info(b));
        Assert.Matches(@"/media/heads/[1-6]\.png$", infoA.avatar);
        Assert.NotEqual(infoA.avatar, infoB.avatar);
    }

    [Fact]
    public async Task Grade_is_chosen_once_from_one_to_nine_and_leaves_a_message()
    {
        var token = (await server.LoginVisitor("grade")).token!;
        // 0 and 10 are the nearest values outside the range. The grade must still be null after
        // both, so a refused call stores nothing.
        Assert.Equal(1000, TestServer.Code(await server.Call(ApiType.UpdateGrade, new { grade = 0 }, token)));
        Assert.Equal(1000, TestServer.Code(await server.Call(ApiType.UpdateGrade, new { grade = 10 }, token)));
        Assert.Null((await Info(token)).grade);
        Assert.True((await server.Ok<UpdateGradeResponse>(ApiType.UpdateGrade, new { grade = 3 }, token)).data);
        Assert.Equal(3, (await Info(token)).grade);
        var messages = (await server.Ok<MessageBoxResponse>(ApiType.MessageBox, new { unread = false, index = 0 }, token)).data!.messages;
        // The message names the grade in Chinese numerals, so grade 3 appears as 三年级.
        Assert.Contains(messages, m => m.message!.Contains("三年级"));
    }

    /// <summary>
    /// The order of calls matters here, because reading changes state. The new player starts with
    /// an unwatched story and unread messages; the message box is listed, opened and listed again,
    /// and the story is then fetched a second time to see both flags turned.
    /// </summary>
    [Fact]
    public async Task Story_message_box_and_unread_marks()
    {
        var token = (await server.LoginVisitor("story")).token!;
        var story = (await server.Ok<GetStoryResponse>(ApiType.GetStory, new { position = 1, rank = 1 }, token)).data!;
        Assert.False(story.watched);
        Assert.True(story.hasMessage);
        Assert.False(story.apple);
        Assert.False(string.IsNullOrEmpty(story.content));
        Assert.False(string.IsNullOrEmpty(story.shareContent));
        Assert.Equal(3, story.rankTotalCount);
        Assert.Equal(200, (int)(await server.Http.GetAsync(story.video)).StatusCode);

        // With unread = false the box is listed without marking anything, so the messages are
        // still unread in the later calls.
        var peek = (await server.Ok<MessageBoxResponse>(ApiType.MessageBox, new { unread = false, index = 0 }, token)).data!.messages;
        Assert.True(peek.Count >= 3);
        Assert.All(peek, m => Assert.False(m.read));
        Assert.All(peek, m => Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}$", m.date));

        // With unread = true the same messages come back and are marked as read, which the next
        // listing confirms.
        var opened = (await server.Ok<MessageBoxResponse>(ApiType.MessageBox, new { unread = true, index = 0 }, token)).data!.messages;
        Assert.Equal(peek.Count, opened.Count);
        Assert.All((await server.Ok<MessageBoxResponse>(ApiType.MessageBox, new { unread = false, index = 0 }, token)).data!.messages, m => Assert.True(m.read));
        // All messages fit at index 0, so index 1 gives an empty list and not an error.
        Assert.Empty((await server.Ok<MessageBoxResponse>(ApiType.MessageBox, new { unread = false, index = 1 }, token)).data!.messages);

        var later = (await server.Ok<GetStoryResponse>(ApiType.GetStory, new { position = 1, rank = 1 }, token)).data!;
        Assert.True(later.watched);
        Assert.False(later.hasMessage);
    }

    [Fact]
    public async Task Rules_version_and_parental_question()
    {
        var token = (await server.LoginVisitor("texts")).token!;
        Assert.Contains("萌宝", (await server.Ok<GameRuleResponse>(ApiType.GameRule, null, token)).data!.content);
        Assert.False((await server.Ok<VersionResponse>(ApiType.GetVersion, null, token)).data!.apple);
        var question = (await server.Ok<ParentalQuestionResponse>(ApiType.GetParentalQuestion, null, token)).data!;
        // The answer is the number of the right option, counted from 1.
        Assert.InRange(question.answer, 1, 4);
        Assert.All(new[] { question.title, question.option1, question.option2, question.option3, question.option4 }, t => Assert.False(string.IsNullOrEmpty(t)));
    }

    [Fact]
    public async Task Friends_team_and_shares()
    {
        var first = await server.LoginVisitor("friend-1");
        var second = await server.LoginVisitor("friend-2");
        // The two visitors never befriend each other here, yet the second must appear in the
        // first's list, next to the bots.
        var friends = (await server.Ok<GetFriendListResponse>(ApiType.GetFriendList, null, first.token)).data;
        Assert.True(friends.Count(f => f.online == 2) >= 2, "at least two bot friends online");
        var human = Assert.Single(friends, f => f.userId == second.userId);
        // In these lists online is 2 for the bots that can join a team and 1 for this visitor, who
        // has logged in but is not available to play.
        Assert.Equal(1, human.online);
        Assert.Equal(3, human.rankTotalCount);

        var team = (await server.Ok<GetTeamListResponse>(ApiType.GetTeam, null, first.token)).data!;
        Assert.All(team.friends, f => Assert.Equal(2, f.online));
        // The team list holds friends whose online is 2, so the second visitor is left out of it.
        Assert.DoesNotContain(team.friends, f => f.userId == second.userId);
        Assert.False(string.IsNullOrEmpty(team.noFriendHint));

        var download = (await server.Ok<DownloadShareResponse>(ApiType.DownloadShare, null, first.token)).data!;
        var invite = (await server.Ok<FriendShareResponse>(ApiType.FriendShare, null, first.token)).data!;
        var minip = await server.Call(ApiType.MinipShare, null, first.token);
        var parent = (await server.Ok<MinipShareResponse>(ApiType.ParentShare, null, first.token)).data!;
        Assert.Null(parent.appid);
        // Read from the raw JSON, where an absent appid and an explicit null both come out as
        // null.
        Assert.Null(minip["data"]!["appid"]);
        // Shared addresses have to open for real, so they are fetched without a token.
        foreach (var url in new[] { download.url, download.image, invite.url, parent.url, parent.image })
        {
            Assert.Equal(200, (int)(await server.Http.GetAsync(url)).StatusCode);
        }
        Assert.EndsWith("/web/app/download", download.url);
        // The invitation carries the inviting player's number.
        Assert.Contains(first.userNumber!, invite.url);
    }

    [Fact]
    public async Task Rankings_and_weekly_awards_follow_recorded_battles()
    {
        var login = await server.LoginVisitor("award");
        var battles = server.Server.Store.Battles;
        for (var i = 0; i < 3; i++)
        {
            battles.Record(login.userId, null, "battle", won: true);
        }
        // The loss raises allCount to 4 but leaves winCount at 3.
        battles.Record(login.userId, null, "battle", won: false);

        var info = await Info(login.token!);
        // Three wins complete a rank, as rankTotalCount is 3 for a new player, so the player
        // stands at rank 2 with rankCount back at 0.
        Assert.Equal((2, 0, 4, 3), (info.rank, info.rankCount, info.allCount, info.winCount));

        var top = (await server.Ok<AwardResponse>(ApiType.Award, null, login.token)).data!.users;
        Assert.InRange(top.Count, 1, 10);
        // Ranks must not rise on the way down the list; players of equal rank may stand in either
        // order as far as this check goes.
        Assert.Equal(top.OrderByDescending(u => u.rank).ThenByDescending(u => u.rankCount).Select(u => u.rank), top.Select(u => u.rank));

        var mine = (await server.Ok<MyAwardResponse>(ApiType.MyAward, null, login.token)).data!;
        Assert.False(string.IsNullOrEmpty(mine.help));
        // The battles were all recorded just now, so they fall into one week with the same totals
        // as the profile.
        var week = Assert.Single(mine.users);
        Assert.Equal((4, 3, 2), (week.allCount, week.winCount, week.rank));
        Assert.Matches(@"^\d{4}年第\d{1,2}周$", week.week);
        // The running week is shown as still in progress, with no award paid for it yet.
        Assert.Equal("本周进行中", week.exchanged);
    }
}
