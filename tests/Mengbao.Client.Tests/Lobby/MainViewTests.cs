/*
 * Exercises the main lobby view against the rig: what it requests when shown, how a story reply
 * steers the video, the unread mark and the parental question, and what its buttons do. Open logs
 * a visitor in and then shows the view, and a first login brings up the grade choice, with the
 * video waiting behind it. Several tests therefore close or answer those modals before the part
 * they are about. Replies come from the rig's server or are raised by hand, and rig.Count and
 * rig.Last read back what arrived.
 */
using Mengbao.Client.Core;
using Mengbao.Client.Lobby;
using Mengbao.Client.Session;
using Mengbao.Client.Tests.Core;
using Mengbao.Client.Tests.Http;
using Mengbao.Client.Tests.Resources;
using Mengbao.Client.UI.Modals;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;
using static Mengbao.Client.UI.Modals.CommonModal;

namespace Mengbao.Client.Tests.Lobby;

public sealed class MainViewTests : IDisposable
{
    /// <summary>
    /// Open also reads these lines, to explain a view that did not open.
    /// </summary>
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// The login comes first because the view asks the server for the player's data as soon as it
    /// is shown. If the view is null, the failure message carries the captured log lines; searching
    /// for "rror" matches both "Error" and "error".
    /// </summary>
    private MainViewUI Open(LobbyRig rig)
    {
        rig.LoginVisitor();
        var view = rig.Views.OpenUI<MainViewUI>();
        Assert.True(view != null, string.Join("\n", log.Lines.Where(l => l.Contains("rror"))));
        return view!;
    }

    /// <summary>
    /// Counts active direct children, so hidden objects that remain in the row do not add to the
    /// stars.
    /// </summary>
    private static int Shown(GameObject row) => row.Children.Count(c => c.ActiveSelf);

    [Fact]
    public async Task Showing_fills_story_card_and_marker_from_the_server_and_a_first_login_chooses_grade_one()
    {
        await using var rig = await LobbyRig.StartAsync();
        var view = Open(rig);

        // Drops what the login and start-up fetched before the first story, then keeps the three
        // events of interest. A repeated request among them would lengthen the list and fail, so
        // this checks number as well as order.
        var order = rig.Replies.Select(r => r.Event).SkipWhile(e => e != EventDef.HttpGetStory)
            .Where(e => e is EventDef.HttpGetStory or EventDef.HttpGetPlayerInfo or EventDef.HttpGetPropList).ToList();
        Assert.Equal([EventDef.HttpGetStory, EventDef.HttpGetPlayerInfo, EventDef.HttpGetPropList], order);
        var story = rig.Last<GetStoryResponse>(EventDef.HttpGetStory)!.data!;
        Assert.False(string.IsNullOrEmpty(story.content));
        Assert.Equal(story.content, view.CenterMessage!.Value);
        Assert.Equal(story.shareContent, view.BottomMessage!.Value);
        Assert.Equal(story.hasMessage, view.NewMessage!.ActiveSelf);
        Assert.False(rig.Session.IsTeam);

        var player = rig.Last<GetPlayerInfoResponse>(EventDef.HttpGetPlayerInfo)!.data!;
        // A new visitor has no grade on the server, which is what brings up the grade choice
        // below.
        Assert.Null(player.grade);
        var card = view.PlayerController!;
        Assert.Equal(player.nickname, card.HeadController!.Text!.Value);
        Assert.Equal("等级 " + player.rank, card.LevelText!.Value);
        Assert.Equal(player.rankTotalCount, Shown(card.StarGenerator!.GameObject));

        // The story had not been seen: the grade comes first, and the video opens by itself once it is chosen.
        var grades = rig.Views.FindUI<ChooseGradeModal>()!;
        Assert.True(grades.IsShown);
        Assert.False(rig.Views.IsShow<VideoModal>());
        // Grade one is preselected: the test presses okay without picking anything, and 1 is what
        // gets stored.
        Assert.Equal(1, grades.Grade);
        rig.Ui.Click(grades.OkButton!.GameObject);
        Assert.Equal(200, rig.Last<UpdateGradeResponse>(EventDef.HttpUpdateGrade)!.code);
        Assert.True(rig.Views.IsShow<VideoModal>());
        Assert.Equal(story.video, rig.Views.FindUI<VideoModal>()!.Url);

        // Asks the server again, so the grade is read from what it stored and not from the view.
        Mengbao.Client.Http.HttpManager.Instance.Request(ApiType.GetPlayerInfo);
        Assert.Equal(1, rig.Last<GetPlayerInfoResponse>(EventDef.HttpGetPlayerInfo)!.data!.grade);
    }

    /// <summary>
    /// With apple set, the button and the video are withheld and the parent is asked, whatever
    /// watched says. Without it the button shows, and watched decides just whether the video opens
    /// by itself.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true, false)]
    [InlineData(false, true, true, false, false)]
    [InlineData(true, false, false, false, true)]
    [InlineData(true, true, false, false, true)]
    public async Task The_story_decides_video_button_video_and_parental_question(bool apple, bool watched,
        bool buttonShown, bool videoOpens, bool asksParent)
    {
        await using var rig = await LobbyRig.StartAsync();
        var view = Open(rig);
        // The grade has to be settled first, since the video is held back until then; the video
        // this releases is closed so that the loop starts with none open.
        rig.Ui.Click(rig.Views.FindUI<ChooseGradeModal>()!.OkButton!.GameObject);
        rig.Views.CloseUI<VideoModal>();
        // Taken after the set-up, so the difference at the end counts the raised stories alone.
        var asked = rig.Count(EventDef.HttpGetParentalQuestion);

        for (var showing = 0; showing < 2; showing++)
        {
            LobbyRig.Raise(ApiType.GetStory, new GetStoryResponse
            {
                data = new StoryData { content = "故事", apple = apple, watched = watched, video = "https://video.example/intro" },
            });
            Assert.Equal(buttonShown, view.VideoButton!.GameObject.ActiveSelf);
            Assert.Equal(videoOpens, rig.Views.IsShow<VideoModal>());
            // Closed after each pass, so that the second pass proves the story opened the video
            // again.
            rig.Views.CloseUI<VideoModal>();
        }

        // The parental question is asked once per view object, however often the story repeats.
        Assert.Equal(asksParent ? 1 : 0, rig.Count(EventDef.HttpGetParentalQuestion) - asked);
        Assert.Equal(asksParent, view.showApple);
    }

    /// <summary>
    /// The mark needs both conditions; either one missing keeps it off.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public async Task The_unread_mark_shows_only_when_the_message_box_can_open_and_has_unread_messages(bool boxExists, bool unread, bool marked)
    {
        // A broken template stands for a build without the message box.
        (string, string)[] box = boxExists ? [] : [("prefab/pre_ui/mainui/MessageBoxModal", "not a template")];
        // Just the message box template is replaced, so the main view itself still loads and can
        // be checked.
        await using var rig = await LobbyRig.StartAsync(withServer: false, templates: box);
        var view = rig.Views.OpenUI<MainViewUI>()!;

        // The same reply goes to every row apart from hasMessage; watched is true, so the video is
        // not called for.
        LobbyRig.Raise(ApiType.GetStory, new GetStoryResponse { data = new StoryData { content = "故事", hasMessage = unread, watched = true } });

        Assert.Equal(marked, view.NewMessage!.ActiveSelf);
    }

    [Fact]
    public async Task The_rules_are_fetched_once_and_then_shown_at_once()
    {
        await using var rig = await LobbyRig.StartAsync();
        var view = Open(rig);
        // Shows the view a second time before the rules are wanted; the count of 1 at the end
        // therefore also covers the reopening.
        rig.Views.CloseAll();
        rig.Views.OpenUI<MainViewUI>();
        rig.Views.CloseUI<VideoModal>();
        rig.Views.CloseUI<ChooseGradeModal>();

        rig.Ui.Click(view.GameRuleButton!.GameObject);
        var rules = rig.Views.FindUI<GameRuleModal>()!;
        Assert.True(rules.IsShown);
        // The text is kept in the view's gameRule, which is what the second tap can show without a
        // request.
        Assert.False(string.IsNullOrEmpty(view.gameRule));
        Assert.Equal(view.gameRule, rules.HintText!.Value);
        rig.Ui.Click(rules.OkButton!.GameObject);
        Assert.False(rules.IsShown);

        // Lets the pause after the first tap run out; otherwise the second tap would be ignored as
        // a repeat.
        rig.Ui.Host.StepSeconds(0.7f);
        rig.Ui.Click(view.GameRuleButton.GameObject);
        Assert.True(rules.IsShown);
        Assert.Equal(1, rig.Count(EventDef.HttpGameRule));

        // Closing the main view takes the rules with it.
        rig.Views.CloseUI<MainViewUI>();
        Assert.False(rules.IsShown);
    }

    [Fact]
    public async Task The_sound_button_flips_pauses_and_keeps_the_setting_and_reopens_the_view()
    {
        await using var rig = await LobbyRig.StartAsync();
        var view = Open(rig);
        // The starting count, as opening the view has already fetched a story.
        var stories = rig.Count(EventDef.HttpGetStory);
        var soundOff = rig.Ui.Resources.LoadAsset<Sprite>("image/decoration/sound-off");
        var soundOn = rig.Ui.Resources.LoadAsset<Sprite>("image/decoration/sound-on");
        Assert.Same(soundOn, view.AudioImage!.Sprite);

        // Sound starts on, so the first tap turns it off and the second brings it back.
        foreach (var expected in new[] { false, true })
        {
            // Each tap reopens the view, which can bring these modals back, so they are cleared on
            // every pass before the button is tapped.
            rig.Views.CloseUI<VideoModal>();
            rig.Views.CloseUI<ChooseGradeModal>();
            rig.Ui.Click(view.AudioButton!.GameObject);
            Assert.Equal(expected, rig.Session.Audio);
            Assert.Equal(!expected, rig.Ui.Sound.Paused);
            Assert.Same(expected ? soundOn : soundOff, view.AudioImage.Sprite);
            // Reads the file itself, so the setting has to be saved and not just held by the
            // session.
            Assert.Equal(expected, rig.Session.TokenFile!.Read()!.Value.Audio);
            // One more story per tap shows that the view was reopened exactly once.
            Assert.Equal(++stories, rig.Count(EventDef.HttpGetStory));
            Assert.True(view.IsShown);
            rig.Ui.Host.StepSeconds(0.7f);
        }
    }

    [Fact]
    public async Task The_way_buttons_close_every_view_and_open_their_screen()
    {
        await using var rig = await LobbyRig.StartAsync();
        var view = Open(rig);
        // Clears the two modals of a first login, so the tap on the home button starts from the
        // main view alone.
        rig.Views.CloseUI<VideoModal>();
        rig.Views.CloseUI<ChooseGradeModal>();

        rig.Ui.Click(view.HomeButton!.GameObject);
        Assert.False(view.IsShown);
        Assert.True(rig.Views.IsShow<MainHomeLandViewUI>());
    }

    [Fact]
    public async Task The_players_head_is_fetched_once_for_card_and_session_and_a_new_head_replaces_it_in_both()
    {
        await using var rig = await LobbyRig.StartAsync(withServer: false);
        // Serves the same small picture for any path and records the requests; it stands in for
        // the picture host, while the rig's own server stays off.
        using var api = new FakeApiServer { Reply = (200, TestBundles.Png(32, 32)) };
        var view = rig.Views.OpenUI<MainViewUI>()!;
        var icon = view.PlayerController!.HeadController!.Icon!;

        // The second number is the running total of requests: one after the first head, two after
        // the second.
        foreach (var (head, asked) in new[] { ("/media/heads/6.png", 1), ("/media/heads/7.png", 2) })
        {
            // Raised inside a frame, as the HTTP client raises it, so the downloads resume on the main loop.
            rig.Ui.Host.Host.SyncContext.Post(_ => LobbyRig.Raise(ApiType.GetPlayerInfo, new GetPlayerInfoResponse
            {
                data = new PlayerInfoData { userNumber = "n7", nickname = "小明", grade = 1, avatar = api.BaseUrl + head },
            }), null);
            // Runs the posted callback, which raises the reply within this frame.
            rig.Ui.Host.Step();
            // Two downloads would leave the card and the session with pictures of their own.
            Assert.True(rig.StepUntil(() => !rig.Session.IsSpriteDownloading && rig.Session.PlayerSprite?.Name.EndsWith(head, StringComparison.Ordinal) == true
                && icon.Sprite == rig.Session.PlayerSprite));
            Assert.Equal(asked, api.Requests.Count);
            Assert.EndsWith(head, api.Requests.Last().Path);
        }
    }
}
