/*
 * Covers the message box and the award modal, from the reply that fills them to the rows, stars
 * and texts on screen. Some tests log a visitor in and compare the rows with the server's last
 * reply; others raise replies by hand to fix exact values or to control when an answer arrives.
 * Layout tests update the layout before they read bounds, and compare these with a tolerance of
 * half a unit. The award modal switches its page when the answer comes, not when the tab is
 * tapped, and several checks rest on that.
 */
using Mengbao.Client.Core;
using Mengbao.Client.Lobby;
using Mengbao.Client.Tests.Core;
using Mengbao.Engine.Rendering;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Lobby;

public sealed class MessagesAndAwardsTests : IDisposable
{
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    private static List<MessageItemController> Messages(MessageBoxModal modal) =>
        modal.MessageBoxController!.MessageItemUser!.ItemControllerList;

    /// <summary>
    /// Reads the generator's objects directly, so the rows are those that exist in the scene, in
    /// the order they were made.
    /// </summary>
    private static List<T> Items<T>(Mengbao.Client.Resources.Pools.DynamicPrefabGenerator generator) where T : Engine.Runtime.Component =>
        generator.ItemList.Select(i => i.GetComponent<T>()!).ToList();

    [Fact]
    public async Task The_message_box_lists_the_servers_messages_and_marks_them_read_there_and_closing_clears_it()
    {
        await using var rig = await LobbyRig.StartAsync();
        rig.LoginVisitor();
        var modal = rig.Views.OpenUI<MessageBoxModal>()!;

        // Keeps the first reply's list; the second opening is compared with it after rig.Last has
        // moved on.
        var first = rig.Last<MessageBoxResponse>(EventDef.HttpMessageBox)!.data!.messages;
        Assert.NotEmpty(first);
        Assert.Equal(first.Select(m => m.message), Messages(modal).Select(i => i.ContentText!.Value));
        Assert.Equal(first.Select(m => m.date), Messages(modal).Select(i => i.DateText!.Value));
        // The first opening shows every message as unread although the server marks them on
        // handing them out: the reply carries the state from before.
        Assert.All(Messages(modal), i => Assert.True(i.UnreadImage!.ActiveSelf));

        rig.Views.CloseUI<MessageBoxModal>();
        // Closing must remove the row objects, otherwise the next opening would add its rows to
        // the old ones.
        Assert.Empty(modal.MessageBoxController!.MessageItemUser!.Proxy!.ItemList);

        rig.Views.OpenUI<MessageBoxModal>();
        Assert.Equal(2, rig.Count(EventDef.HttpMessageBox));
        Assert.Equal(first.Count, Messages(modal).Count);
        // The same messages come back without marks, so it is the server that remembered them as
        // read.
        Assert.All(Messages(modal), i => Assert.False(i.UnreadImage!.ActiveSelf));
    }

    [Fact]
    public async Task A_read_message_has_no_mark_and_an_answer_after_closing_is_not_shown()
    {
        await using var rig = await LobbyRig.StartAsync(withServer: false);
        var modal = rig.Views.OpenUI<MessageBoxModal>()!;
        LobbyRig.Raise(ApiType.MessageBox, new MessageBoxResponse
        {
            data = new MessageBoxData { messages = [new() { date = "2026-05-01 08:00", message = "新朋友来了", read = false }, new() { date = "昨天", message = "比赛结果", read = true }] },
        });
        // The mark is the reverse of the read flag: false, true in the reply becomes shown,
        // hidden.
        Assert.Equal([true, false], Messages(modal).Select(i => i.UnreadImage!.ActiveSelf));
        Assert.Equal("昨天", Messages(modal)[1].DateText!.Value);

        rig.Views.CloseUI<MessageBoxModal>();
        // Plays a reply that was still on its way when the box closed; it must not create rows in
        // a closed modal.
        LobbyRig.Raise(ApiType.MessageBox, new MessageBoxResponse { data = new MessageBoxData { messages = [new() { message = "晚到" }] } });
        Assert.Empty(modal.MessageBoxController!.MessageItemUser!.Proxy!.ItemList);
    }

    [Fact]
    public async Task A_ranked_player_shows_gold_and_gray_stars_and_the_three_counts()
    {
        await using var rig = await LobbyRig.StartAsync(withServer: false);
        var modal = rig.Views.OpenUI<Top10Modal>()!;
        // The ranking page is the one shown at opening, before any answer has arrived.
        Assert.True(modal.AwardContainer!.ActiveSelf);
        Assert.False(modal.MyAwardContainer!.ActiveSelf);

        LobbyRig.Raise(ApiType.Award, new AwardResponse
        {
            data = new AwardData { users = [new AwardUser { nickname = "小明", avatar = "", rank = 7, rankCount = 3, rankTotalCount = 5, allCount = 20, winCount = 12 }] },
        });

        var item = modal.AwardContainer.GetComponentsInChildren<TopAwardItemController>().Single();
        Assert.Equal(Mengbao.Client.Resources.HeadController.HeadType.Remote, item.Head);
        var gold = rig.Ui.Resources.LoadAsset<Sprite>("image/decoration/star-gold");
        var gray = rig.Ui.Resources.LoadAsset<Sprite>("image/decoration/star-gray");
        // Three of five stars are earned, so the first three are gold and the remaining two gray.
        Assert.Equal([gold, gold, gold, gray, gray], item.StarGenerator!.ItemControllerList.Select(i => i.Sprite));
        Assert.Equal(["等级 7", "对战 20", "胜利 12"], new[] { item.LevelText!.Value, item.AllText!.Value, item.WinText!.Value });
        Assert.Equal("小明", item.HeadController!.Text!.Value);
    }

    /// <summary>
    /// Varies the length of the star row, from three stars to five, with a long name and large
    /// counts beside it.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(4, 4)]
    [InlineData(5, 5)]
    public async Task A_ranked_rows_stars_sit_clear_of_its_name_and_counts(int lit, int total)
    {
        await using var rig = await LobbyRig.StartAsync(withServer: false);
        var modal = rig.Views.OpenUI<Top10Modal>()!;
        LobbyRig.Raise(ApiType.Award, new AwardResponse
        {
            data = new AwardData { users = [new AwardUser { nickname = "聪明的小星星", rank = 9, rankCount = lit, rankTotalCount = total, allCount = 120, winCount = 99 }] },
        });
        // The rows were created just now, so their bounds mean something once the layout has been
        // worked out.
        rig.Ui.Host.Host.Ui.UpdateLayout();

        var item = modal.AwardContainer!.GetComponentsInChildren<TopAwardItemController>().Single();
        var texts = new[] { item.HeadController!.Text!, item.LevelText!, item.AllText!, item.WinText! }.Select(t => t.RectTransform.CanvasBounds).ToList();
        var row = item.RectTransform.CanvasBounds;
        var stars = item.StarGenerator!.ItemControllerList.Select(i => i.RectTransform.CanvasBounds).ToList();
        Assert.Equal(total, stars.Count);
        foreach (var star in stars)
        {
            // A star has to lie inside the row on all four sides; the next check keeps it off the
            // name, level and both counts.
            Assert.True(star.X >= row.X && star.XMax <= row.XMax && star.Y >= row.Y && star.YMax <= row.YMax, $"star {star} leaves the row {row}");
            Assert.All(texts, text => Assert.False(Overlaps(star, text), $"star {star} covers the text at {text}"));
        }
    }

    [Fact]
    public async Task Five_ranked_rows_fit_the_page_so_a_fifth_placed_child_sees_their_row_and_more_rows_show_an_arrow()
    {
        await using var rig = await LobbyRig.StartAsync(withServer: false);
        var modal = rig.Views.OpenUI<Top10Modal>()!;
        var scroll = modal.AwardContainer!.GetComponentInChildren<Engine.UI.ScrollRect>()!;
        var arrow = scroll.GameObject.GetComponent<Mengbao.Client.UI.Widgets.ScrollHint>()!.Arrow!;
        // Both sizes go through the same open modal, so the second answer has to replace the five
        // rows: 6 are expected, not 11.
        foreach (var count in new[] { 5, 6 })
        {
            LobbyRig.Raise(ApiType.Award, new AwardResponse
            {
                data = new AwardData { users = [.. Enumerable.Range(1, count).Select(i => new AwardUser { nickname = $"小朋友{i}", rank = 10 - i, rankCount = 1, rankTotalCount = 5 })] },
            });
            rig.Ui.Host.Step();
            rig.Ui.Host.Host.Ui.UpdateLayout();

            var viewport = scroll.Viewport!.CanvasBounds;
            var rows = modal.AwardContainer.GetComponentsInChildren<TopAwardItemController>().Select(r => r.RectTransform.CanvasBounds).ToList();
            Assert.Equal(count, rows.Count);
            // Just the first five are held to the page. With six rows the last may lie below it,
            // and that is when the arrow has to show.
            Assert.All(rows.Take(5), row => Assert.True(row.Y >= viewport.Y - 0.5f && row.YMax <= viewport.YMax + 0.5f, $"row {row} is outside the page {viewport}"));
            Assert.Equal(count > 5, arrow.ActiveSelf);
        }
    }

    /// <summary>
    /// Two rectangles overlap when they cross by more than half a unit on both axes. Spans 0 to 10
    /// and 9.6 to 20 count as touching, since 9.6 is not below 9.5; a start at 9 would count as
    /// overlap.
    /// </summary>
    private static bool Overlaps(Engine.Mathematics.Rect a, Engine.Mathematics.Rect b) =>
        a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    [Fact]
    public async Task The_page_and_its_lit_tab_stay_until_its_answer_arrives()
    {
        await using var rig = await LobbyRig.StartAsync(withServer: false);
        var modal = rig.Views.OpenUI<Top10Modal>()!;
        // A tab counts as lit when its image is pure white; any other tint is unlit.
        bool Lit(Mengbao.Engine.UI.Button? tab) => tab!.GetComponent<Mengbao.Engine.UI.Image>()!.Color == Mengbao.Engine.Mathematics.Color.White;

        // Without a server no answer follows the tap, so the modal stays in its waiting state and
        // can be inspected.
        rig.Ui.Click(modal.MyAwardButton!.GameObject);
        Assert.True(modal.AwardContainer!.ActiveSelf);
        Assert.False(modal.MyAwardContainer!.ActiveSelf);
        Assert.True(Lit(modal.AwardButton!));
        Assert.False(Lit(modal.MyAwardButton));

        // This answer makes the switch: page, help text and lit tab change together, even though
        // the user list is empty.
        LobbyRig.Raise(ApiType.MyAward, new MyAwardResponse { data = new MyAwardData { help = "每周胜利三场可以领奖", users = [] } });
        Assert.False(modal.AwardContainer.ActiveSelf);
        Assert.True(modal.MyAwardContainer.ActiveSelf);
        Assert.Equal("每周胜利三场可以领奖", modal.MyAwardInfoText!.Value);
        Assert.False(Lit(modal.AwardButton));
        Assert.True(Lit(modal.MyAwardButton));
    }

    [Fact]
    public async Task The_my_award_page_comes_with_its_answer_and_shows_the_help_and_the_weeks()
    {
        await using var rig = await LobbyRig.StartAsync();
        rig.LoginVisitor();
        var modal = rig.Views.OpenUI<Top10Modal>()!;
        // Opening the modal fetches the ranking once; the second fetch is counted at the end.
        Assert.Equal(1, rig.Count(EventDef.HttpAward));
        var ranked = rig.Last<AwardResponse>(EventDef.HttpAward)!.data!.users;
        Assert.Equal(ranked.Count, modal.AwardContainer!.GetComponentsInChildren<TopAwardItemController>().Count);

        rig.Ui.Click(modal.MyAwardButton!.GameObject);

        var mine = rig.Last<MyAwardResponse>(EventDef.HttpMyAward)!.data!;
        Assert.False(modal.AwardContainer.ActiveSelf);
        Assert.True(modal.MyAwardContainer!.ActiveSelf);
        Assert.Equal(mine.help, modal.MyAwardInfoText!.Value);
        Assert.Contains("星期一", mine.help);
        var weeks = Items<MyAwardItemController>(modal.MyAwardGenerator!);
        Assert.Equal(mine.users.Select(w => w.week), weeks.Select(w => w.WeekText!.Value));
        Assert.Equal(mine.users.Select(w => w.exchanged), weeks.Select(w => w.Exchanged!.Value));

        // Raised by hand for a week without a name. It replaces the server's weeks, so a single
        // row must remain.
        LobbyRig.Raise(ApiType.MyAward, new MyAwardResponse
        {
            data = new MyAwardData { help = "规则", users = [new WeekAwardData { week = null, rank = 2, rankCount = 1, rankTotalCount = 3, allCount = 4, winCount = 1, exchanged = "继续加油" }] },
        });
        var week = Items<MyAwardItemController>(modal.MyAwardGenerator!).Single();
        // A null week is shown as empty text.
        Assert.Equal("", week.WeekText!.Value);
        Assert.Equal(["等级 2", "对战 4", "胜利 1", "继续加油"], new[] { week.LevelText!.Value, week.AllText!.Value, week.WinText!.Value, week.Exchanged!.Value });
        // Stars follow rankTotalCount 3, not the one earned.
        Assert.Equal(3, week.StarGenerator!.ItemControllerList.Count);

        rig.Ui.Click(modal.AwardButton!.GameObject);
        Assert.True(modal.AwardContainer.ActiveSelf);
        // Going back to the ranking asks the server again instead of reusing the first answer.
        Assert.Equal(2, rig.Count(EventDef.HttpAward));
    }
}
