/*
 * Plays the daily parental gate from end to end against the rig's server: the story reply sets
 * apple, the main view asks for a question, and the answer panel stays until the right option is
 * confirmed. The same test then reopens the main view to show that one question is enough for the
 * day. HttpRules fetches the game rules afresh, so the test can check that their text mentions the
 * gate.
 */
using Mengbao.Client.Core;
using Mengbao.Client.Lobby;
using Mengbao.Client.Session;
using Mengbao.Client.Tests.Core;
using Mengbao.Client.UI.Modals;
using Mengbao.Protocol.Http;
using Mengbao.Server;

namespace Mengbao.Client.Tests.Lobby;

public sealed class ParentalGateTests : IDisposable
{
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public async Task With_the_daily_gate_the_main_view_asks_the_servers_question_and_only_the_right_option_lets_the_child_in()
    {
        await using var rig = await LobbyRig.StartAsync(parentalGate: ParentalGateRule.Daily);
        rig.LoginVisitor();
        // A child with a grade: no grade choice opens over the gate.
        Mengbao.Client.Http.HttpManager.Instance.Request(ApiType.UpdateGrade, 2);
        var main = rig.Views.OpenUI<MainViewUI>()!;
        rig.Ui.Host.Step();

        Assert.True(rig.Last<GetStoryResponse>(EventDef.HttpGetStory)!.data!.apple);
        Assert.False(rig.Views.IsShow<VideoModal>());
        Assert.False(main.VideoButton!.GameObject.ActiveSelf);
        var question = rig.Last<ParentalQuestionResponse>(EventDef.HttpGetParentalQuestion)!.data!;
        var gate = rig.Views.FindUI<ParentalAnswerUI>()!;
        Assert.True(gate.IsShown);
        // The answer counts options from one, while the option list starts at zero.
        Assert.Equal(question.answer, gate.correct);
        var options = gate.Answer!.Blocks[0].Options;
        Assert.Equal(question.option1, options[0].Message);

        // Gives the index of an option that is not the right one. Answer 1 gives index 1 while the
        // right index is 0; answer 4 wraps round to index 0 while the right one is 3.
        var wrong = question.answer % 4;
        rig.Ui.Click(options[wrong].GameObject);
        rig.Ui.Click(gate.Answer.OkButton!);
        // A wrong choice keeps the gate up and shows the try-again text in a second modal.
        Assert.True(gate.IsShown);
        Assert.Equal(ParentalAnswerUI.TryAgain, rig.Views.FindUI<SingleTextModal>()!.HintText!.Value);

        rig.Ui.Click(options[question.answer - 1].GameObject);
        rig.Ui.Click(gate.Answer.OkButton!);
        Assert.False(gate.IsShown);

        // Asked today: the next showing lets the child straight in.
        rig.Views.CloseUI<MainViewUI>();
        rig.Views.OpenUI<MainViewUI>();
        Assert.False(rig.Last<GetStoryResponse>(EventDef.HttpGetStory)!.data!.apple);
        // Still the one question from the first showing, so reopening did not ask again.
        Assert.Equal(1, rig.Count(EventDef.HttpGetParentalQuestion));
        Assert.Contains("家长守护", HttpRules(rig));
    }

    /// <summary>
    /// Requests the rules and reads the reply directly afterwards, so it needs a rig that was
    /// started with its server.
    /// </summary>
    private static string HttpRules(LobbyRig rig)
    {
        Mengbao.Client.Http.HttpManager.Instance.Request(ApiType.GameRule);
        return rig.Last<GameRuleResponse>(EventDef.HttpGameRule)!.data!.content!;
    }
}
