/*
 * Drives the home land view, with its player facts, friends list, hall connection, logout and
 * grade choice, through a LobbyRig. Data reaches the view in three ways: from the rig's server
 * after a login, from replies raised directly with RaiseFriends or LobbyRig.Raise, and from hall
 * messages sent through Push. Tests without a server use the last two, so that only the given data
 * is on screen. Session.Parent decides which controls the view shows and whether it joins the
 * hall, so it is set before the view opens.
 */
using HallProto;
using Mengbao.Client.Core;
using Mengbao.Client.Gameplay;
using Mengbao.Client.Lobby;
using Mengbao.Client.Net.Proto;
using Mengbao.Client.Resources;
using Mengbao.Client.Tests.Core;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Engine.Automation;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Lobby;

public sealed class HomeLandTests : IDisposable
{
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Logs in first so that the view's requests are made as a known player, and sets Parent before
    /// OpenUI because the view takes its layout from it.
    /// </summary>
    private static MainHomeLandViewUI Open(LobbyRig rig, bool parent = false)
    {
        rig.LoginVisitor();
        rig.Session.Parent = parent;
        return rig.Views.OpenUI<MainHomeLandViewUI>()!;
    }

    private static List<Sprite?> Row(DynamicImageGeneratorUser row) => row.ItemControllerList.Select(i => i.Sprite).ToList();

    /// <summary>
    /// Tests compare these sprites by reference, which relies on repeated loads of one key giving
    /// the same object.
    /// </summary>
    private static Sprite? Picture(LobbyRig rig, string key) => rig.Ui.Resources.LoadAsset<Sprite>(key);

    /// <summary>
    /// Stands for a friends reply without any request, so it works in rigs that have no server.
    /// </summary>
    private static void RaiseFriends(params FriendInfoData[] friends) =>
        LobbyRig.Raise(ApiType.GetFriendList, new GetFriendListResponse { data = [.. friends] });

    [Fact]
    public async Task Showing_fills_the_counts_level_stars_head_and_friends_from_the_server()
    {
        await using var rig = await LobbyRig.StartAsync();
        var view = Open(rig);

        // Expected values come from the recorded reply, not from constants, so the test holds
        // whatever the server answers.
        var player = rig.Last<GetPlayerInfoResponse>(EventDef.HttpGetPlayerInfo)!.data!;
        Assert.Equal([player.courseCount.ToString(), player.allCount.ToString(), player.winCount.ToString()],
            view.playerInfoTextList.Select(t => t.Value));
        Assert.Equal(DynamicResourceDefs.PlayerTextAssetList.Select(k => Picture(rig, k)), view.playerInfoImageList.Select(i => i.Sprite));
        Assert.Equal(player.rank.ToString(), view.Level!.Value);
        Assert.Equal(player.rankTotalCount, view.StarGenerator!.ItemControllerList.Count);
        Assert.Equal(player.nickname, view.PlayerHeadController!.NicknameText!.Value);
        Assert.Equal(player.userNumber, view.PlayerHeadController.InfoText!.Value);
        Assert.True(view.PlayerHeadController.Border!.ActiveSelf);

        var friends = rig.Last<GetFriendListResponse>(EventDef.HttpGetFriendList)!.data;
        var items = view.FriendGenerator!.ItemControllerList;
        Assert.Equal(friends.Select(f => f.nickname), items.Select(i => i.HeadController!.NicknameText!.Value));
        Assert.True(view.ExitButton!.ActiveSelf && view.EditButton!.GameObject.ActiveSelf);
        Assert.Equal("ExitButton", view.ExitButton.Name);
    }

    [Fact]
    public async Task Three_stars_of_five_are_three_gold_then_two_grey_and_a_missing_grade_leaves_the_grade_text()
    {
        await using var rig = await LobbyRig.StartAsync(withServer: false);
        var view = rig.Views.OpenUI<MainHomeLandViewUI>()!;
        // A marker text: the reply below has no grade, so the marker must still be there
        // afterwards.
        view.Grade!.Value = "-";

        LobbyRig.Raise(ApiType.GetPlayerInfo, new GetPlayerInfoResponse
        {
            data = new PlayerInfoData { nickname = "小明", userNumber = "1001", rank = 4, rankCount = 3, rankTotalCount = 5 },
        });

        var gold = Picture(rig, "image/decoration/star-gold");
        var grey = Picture(rig, "image/decoration/star-gray");
        // rankCount 3 gives three gold stars, and rankTotalCount 5 leaves 5 - 3 = 2 grey ones
        // after them.
        Assert.Equal([gold, gold, gold, grey, grey], Row(view.StarGenerator!));
        Assert.Equal("4", view.Level!.Value);
        Assert.Equal("-", view.Grade.Value);
        Assert.Equal(0, view.grade);
    }

    [Fact]
    public async Task Presence_pushes_turn_the_friends_item_online_or_offline()
    {
        await using var rig = await LobbyRig.StartAsync(withServer: false);
        var view = rig.Views.OpenUI<MainHomeLandViewUI>()!;
        // On the wire 1 is offline, 2 online and 3 in a game. Only an online friend can be
        // invited, so both buttons start disabled.
        RaiseFriends(
            new FriendInfoData { userId = 7, online = 1, nickname = "小红", rank = 2, rankCount = 2, rankTotalCount = 5 },
            new FriendInfoData { userId = 8, online = 3, nickname = "小刚", rank = 1 });
        var (red, gang) = (view.FriendGenerator!.Find(7)!, view.FriendGenerator.Find(8)!);
        var online = Picture(rig, "image/button/friend-status-online");
        var offline = Picture(rig, "image/button/friend-status-offline");
        Assert.Same(offline, red.StatusImage!.Sprite);
        Assert.False(red.StatusButton!.Interactable);
        Assert.Same(Picture(rig, "image/button/friend-status-ingame"), gang.StatusImage!.Sprite);
        Assert.False(gang.StatusButton!.Interactable);
        var gold2 = Picture(rig, "image/decoration/star-gold2");
        var grey = Picture(rig, "image/decoration/star-gray");
        // Friends use the gold2 picture: two of those, then 5 - 2 = 3 grey ones.
        Assert.Equal([gold2, gold2, grey, grey, grey], Row(red.StarGenerator!));
        Assert.Equal("2", red.HeadController!.InfoText!.Value);

        Push(HallProto.ProtoEnum.NotifyFriendOnline, new ResMessage { NotifyFriendOnline = new NotifyFriendOnline { UserId = 7, Nickname = "小红", Avatar = "" } });
        // The push changes the friend's stored record as well as the picture, so later reads of
        // the data agree with the screen.
        Assert.Equal(2, red.Data!.online);
        Assert.Same(online, red.StatusImage.Sprite);
        Assert.True(red.StatusButton.Interactable);
        Assert.True(red.StatusButton.GetComponent<Image>()!.Enabled);

        Push(HallProto.ProtoEnum.NotifyFriendOffline, new ResMessage { NotifyFriendOffline = new NotifyFriendOffline { UserId = 7, Nickname = "小红", Avatar = "" } });
        Assert.Same(offline, red.StatusImage.Sprite);
        Assert.False(red.StatusButton.Interactable);
        // The button's picture is hidden together with the click, so no dead button is left on
        // screen.
        Assert.False(red.StatusButton.GetComponent<Image>()!.Enabled);

        Push(HallProto.ProtoEnum.NotifyFriendOnline, new ResMessage { NotifyFriendOnline = new NotifyFriendOnline { UserId = 99, Nickname = "陌生人", Avatar = "" } });
        // User 99 is not in the list: no item is added, and the two known friends keep their
        // values.
        Assert.Equal([1, 3], view.FriendGenerator.ItemControllerList.Select(i => i.Data!.online));

        // Closed, the view no longer listens.
        rig.Views.CloseUI<MainHomeLandViewUI>();
        Push(HallProto.ProtoEnum.NotifyFriendOnline, new ResMessage { NotifyFriendOnline = new NotifyFriendOnline { UserId = 7, Nickname = "小红", Avatar = "" } });
        // The stored value stays 1, though the push would have made it 2 while the view was open.
        Assert.Equal(1, red.Data.online);
    }

    [Fact]
    public async Task The_friends_list_scrolls_by_wheel_and_by_drag_to_the_last_friend_and_back()
    {
        await using var rig = await LobbyRig.StartAsync(withServer: false);
        var view = rig.Views.OpenUI<MainHomeLandViewUI>()!;
        RaiseFriends([.. Enumerable.Range(1, 6).Select(i => new FriendInfoData { userId = i, online = 2, nickname = "好友" + i, rank = 1 })]);
        // One frame lays out the new items; the bounds read below depend on it.
        rig.Ui.Host.Step();
        var viewport = view.FriendGenerator!.RectTransform.Parent!;
        var driver = new HeadlessAutomation(rig.Ui.Host);
        // True only when the whole item lies between the viewport's lower and upper edges, give or
        // take one unit. A half-visible friend counts as outside.
        bool Inside(int userId)
        {
            var (item, port) = (view.FriendGenerator.Find(userId)!.RectTransform.CanvasBounds, viewport.CanvasBounds);
            return item.YMin >= port.YMin - 1 && item.YMax <= port.YMax + 1;
        }
        Assert.True(Inside(1));
        Assert.False(Inside(6));

        driver.Wheel("//MainHomeLandViewUI/FriendPanel/Friends", -20);
        // Gives the scrolling time to settle before the positions are read.
        driver.Sleep(1f);
        Assert.True(Inside(6));
        Assert.False(Inside(1));

        driver.Drag("//MainHomeLandViewUI/FriendPanel/Friends", 0, 600);
        driver.Sleep(2f);
        Assert.True(Inside(1));
    }

    [Fact]
    public async Task A_lost_hall_shows_the_connecting_mark_and_offline_friends_until_the_hall_answers_again()
    {
        await using var rig = await LobbyRig.StartAsync(withHall: true);
        // Counts join answers, which tells the first connection from the one after the loss.
        var joins = 0;
        EventManager.Instance.Register(EventDef.HallResJoin, _ =>
        {
            joins++;
            return false;
        }, "");
        rig.LoginVisitor();
        rig.Session.Parent = true;
        var view = rig.Views.OpenUI<MainHomeLandViewUI>()!;
        // The join answer arrives over the connection in later frames, so the test steps until it
        // is there.
        Assert.True(rig.StepUntil(() => joins == 1));
        var mark = view.GameObject.GetComponentInChildren<HallConnectionMark>()!.Mark!;
        Assert.False(mark.ActiveSelf);
        RaiseFriends(new FriendInfoData { userId = 7, online = 2, nickname = "小红", rank = 2 });
        // Taken before the loss, so that the list requested after the return can be counted
        // exactly.
        var friendLists = rig.Count(EventDef.HttpGetFriendList);

        // The player is still logged in, so this closing counts as a loss.
        rig.Net!.CloseHallServer();
        Assert.True(rig.StepUntil(() => mark.ActiveSelf));
        Assert.Equal(HallConnectionMark.ConnectingText, mark.GetComponentInChildren<Text>()!.Value);
        // The reply said 2. With the hall gone no presence can be known, so the view sets its
        // friends to offline itself.
        Assert.Equal(1, view.FriendGenerator!.Find(7)!.Data!.online);

        // Reconnects with the join as the callback, which leads to the second join answer.
        rig.Net.InitHallServer(rig.Net.SendHallJoin, null);
        Assert.True(rig.StepUntil(() => joins == 2));
        Assert.False(mark.ActiveSelf);
        // The view asks for the list once more, because the values it set to offline have to be
        // replaced by real ones.
        Assert.Equal(friendLists + 1, rig.Count(EventDef.HttpGetFriendList));

        // A logout's own shut-down is no loss.
        rig.Session.ClearLoginData();
        rig.Net.CloseHallServer();
        // The condition is never true, so this steps for the full 200 ms and gives a loss time to
        // show itself.
        rig.StepUntil(() => false, realMs: 200);
        Assert.False(rig.Net.HallLost);
    }

    /// <summary>
    /// A child has the back button, so Escape leads to the main view. A parent has none, so Escape
    /// changes nothing.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public async Task Escape_on_the_home_land_presses_its_back_button_under_a_toast_where_it_has_one(bool parent, bool backToMain)
    {
        await using var rig = await LobbyRig.StartAsync(withServer: false);
        rig.Session.Parent = parent;
        var view = rig.Views.OpenUI<MainHomeLandViewUI>()!;
        // Opened last, so the toast lies over the view; it must not swallow the key.
        rig.Views.OpenUI<SingleTextModal>()!.Show("已复制");
        var sounds = rig.Ui.Audio.Played.Count();

        rig.Ui.Host.Input.KeysDown.Add(Engine.Input.Key.Escape);
        rig.Ui.Host.Step();

        Assert.Equal(backToMain, rig.Views.IsShow<MainViewUI>());
        Assert.Equal(!backToMain, view.IsShown);
        // The click sound shows that Escape goes through the button and doesn't just close the
        // view.
        Assert.Equal(backToMain, rig.Ui.Audio.Played.Count() > sounds);
    }

    [Fact]
    public async Task The_back_button_sits_inside_the_canvas()
    {
        await using var rig = await LobbyRig.StartAsync(withServer: false);
        var view = rig.Views.OpenUI<MainHomeLandViewUI>()!;
        // Bounds are valid only after a layout pass, and no frame has been stepped since the view
        // opened.
        rig.Ui.Host.Host.Ui.UpdateLayout();
        // Canvas coordinates have their origin in the middle, so each axis runs from minus half to
        // plus half the design size.
        var canvas = new Engine.Mathematics.Rect(-Canvas.DesignWidth / 2, -Canvas.DesignHeight / 2, Canvas.DesignWidth, Canvas.DesignHeight);
        var back = view.ExitButton!.Transform.CanvasBounds;
        // The button's bounds are the failure message, so a failing run shows which edge lies
        // outside.
        Assert.True(back.XMin >= canvas.XMin && back.XMax <= canvas.XMax && back.YMin >= canvas.YMin && back.YMax <= canvas.YMax, back.ToString());
    }

    [Fact]
    public async Task Inviting_a_friend_opens_the_battle_settings_over_the_home_land()
    {
        await using var rig = await LobbyRig.StartAsync(withServer: false);
        var view = rig.Views.OpenUI<MainHomeLandViewUI>()!;
        // Online is 2 because the button can be pressed only for a friend who is online.
        RaiseFriends(new FriendInfoData { userId = 7, online = 2, nickname = "小红", rank = 2 });
        var red = view.FriendGenerator!.Find(7)!;

        rig.Ui.Click(red.StatusButton!.GameObject);

        Assert.True(view.IsShown);
        Assert.True(rig.Views.FindUI<BattleOptionModal>()?.IsShown);
    }

    /// <summary>
    /// Delivers a hall message over the event bus as if it had come from the connection. The filled
    /// field of the message must belong to kind, since kind picks both the Proto number and the
    /// event.
    /// </summary>
    private static void Push(HallProto.ProtoEnum kind, ResMessage message)
    {
        message.Proto = (int)kind;
        EventManager.Instance.Send(kind.Event(), message);
    }

    [Fact]
    public async Task A_parent_sees_no_way_back_nor_editing_and_joins_the_hall_from_here()
    {
        await using var rig = await LobbyRig.StartAsync(withHall: true);
        var joins = 0;
        EventManager.Instance.Register(EventDef.HallResJoin, _ =>
        {
            joins++;
            return false;
        }, "");
        // The login connects the hall; joining is left to the first view.
        rig.LoginVisitor();

        rig.Session.Parent = true;
        var view = rig.Views.OpenUI<MainHomeLandViewUI>()!;
        Assert.False(view.ExitButton!.ActiveSelf);
        Assert.False(view.EditButton!.GameObject.ActiveSelf);
        Assert.False(view.GradeContainer!.ActiveSelf);
        Assert.False(view.BabyNumber!.ActiveSelf);
        // The second exit button, which asks about logging out, stays as the parent's only way to
        // leave.
        Assert.True(view.ExitButton2!.GameObject.ActiveSelf);
        Assert.True(rig.StepUntil(() => joins == 1), "the home land did not join the hall");

        // A child's home land leaves the hall join to the main view.
        rig.Views.CloseAll();
        rig.Session.Parent = false;
        rig.Views.OpenUI<MainHomeLandViewUI>();
        // These checks use the reference from the first opening, so they rely on the view being
        // reopened as the same object with its controls switched back on.
        Assert.True(view.ExitButton.ActiveSelf && view.GradeContainer.ActiveSelf && view.BabyNumber.ActiveSelf);
        // Meant to run out of time: for 500 ms no second join may arrive.
        Assert.False(rig.StepUntil(() => joins > 1, realMs: 500));
    }

    [Fact]
    public async Task Logging_out_asks_first_and_only_OK_clears_the_stored_login_and_closes_the_view()
    {
        await using var rig = await LobbyRig.StartAsync();
        var view = Open(rig);
        // The login has stored a token file, without which the checks for its removal would prove
        // nothing.
        Assert.True(rig.Session.TokenFile!.Exists);

        rig.Ui.Click(view.ExitButton2!.GameObject);
        var question = rig.Views.FindUI<CommonModal>()!;
        Assert.True(question.IsShown);
        Assert.Equal((ModalDefs.LogoutQuestion, ModalDefs.QuestionTitle), (question.HintText!.Value, question.InfoText!.Value));
        rig.Ui.Click(question.CancelButton!.GameObject);
        // No logout reply was ever recorded, so Cancel sent nothing to the server.
        Assert.Null(rig.Last<LogoutResponse>(EventDef.HttpLogout));
        Assert.True(view.IsShown && rig.Session.TokenFile.Exists);

        rig.Ui.Host.StepSeconds(1f);
        rig.Ui.Click(view.ExitButton2.GameObject);
        // The same modal object is used for the second question, so its button reference is still
        // good.
        rig.Ui.Click(question.OkButton!.GameObject);

        // The server has confirmed the logout, and the token is gone both from memory and from
        // disk.
        Assert.Equal(200, rig.Last<LogoutResponse>(EventDef.HttpLogout)!.code);
        Assert.Equal("", rig.Session.AccessToken);
        Assert.False(rig.Session.TokenFile.Exists);
        Assert.False(view.IsShown);
    }

    /// <summary>
    /// With no known grade nothing is selected, and the test picks the third toggle, grade 3. With
    /// grade 5 it only presses OK, so the preselected value itself has to be sent.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 3)]
    [InlineData(5, 5, 5)]
    public async Task The_grade_button_preselects_the_known_grade_and_its_choice_reaches_the_server(int? known, int preselected, int expected)
    {
        await using var rig = await LobbyRig.StartAsync();
        rig.LoginVisitor();
        // Stored on the server before the view opens, so the player info that the view loads
        // already contains it.
        if (known != null) Mengbao.Client.Http.HttpManager.Instance.Request(ApiType.UpdateGrade, known.Value);
        var view = rig.Views.OpenUI<MainHomeLandViewUI>()!;
        Assert.Equal(preselected, view.grade);

        rig.Ui.Click(view.GradeEditButton!.GameObject);
        var modal = rig.Views.FindUI<ChooseGradeModal>()!;
        Assert.True(modal.IsShown);
        Assert.Equal(preselected, modal.Grade);
        var toggles = modal.ToggleContainer!.GameObject.GetComponentsInChildren<Toggle>();
        // Grades count from one and toggles from zero: grade 5 is toggle 4, and grade 0 means none
        // is on, for which FindIndex gives -1.
        Assert.Equal(preselected == 0 ? -1 : preselected - 1, toggles.FindIndex(t => t.IsOn));
        if (known == null) rig.Ui.Click(toggles[2].GameObject);
        rig.Ui.Click(modal.OkButton!.GameObject);

        // The newest player info holds the chosen grade, so the view's text and field agree with
        // the server's record.
        Assert.Equal(expected, rig.Last<GetPlayerInfoResponse>(EventDef.HttpGetPlayerInfo)!.data!.grade);
        Assert.Equal(expected.ToString(), view.Grade!.Value);
        Assert.Equal(expected, view.grade);
    }

    [Fact]
    public async Task The_back_button_returns_a_child_to_the_main_view()
    {
        await using var rig = await LobbyRig.StartAsync();
        var view = Open(rig);

        // Open leaves Parent false, and only then is this button active.
        rig.Ui.Click(view.ExitButton!);

        Assert.False(view.IsShown);
        Assert.True(rig.Views.IsShow<MainViewUI>());
    }
}
