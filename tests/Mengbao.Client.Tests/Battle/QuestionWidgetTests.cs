/*
 * Checks the pooled widgets that show questions: answer blocks with lettered options, and title
 * lists grouped by pet. A test puts a generator and the component that fills from it on one
 * object, sets the data, calls Setup and reads the built controllers from ItemControllerList.
 * Cleanup takes the built items off again, so a filler can be set up anew with other data.
 * Selection is tested by adding a group controller to a finished block, since it needs the options
 * to exist.
 */
using Mengbao.Client.Gameplay;
using Mengbao.Client.Resources;
using Mengbao.Client.Resources.Pools;
using Mengbao.Client.Tests.Core;
using Mengbao.Client.Tests.UI;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.Runtime;

namespace Mengbao.Client.Tests.Battle;

public sealed class QuestionWidgetTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly UiRig rig = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Option texts end in the letter of their position, index 0 in A and index 2 in C, so a test
    /// can match text against option. Answer is assigned only when one is given.
    /// </summary>
    internal static RoomProto.Question Question(int id, int options, int? answer = null)
    {
        var q = new RoomProto.Question { QuestionId = id, MengbaoId = 1, Level = 1, Title = "题目" + id };
        for (var i = 0; i < options; i++) q.Options.Add("选项" + (char)('A' + i));
        if (answer is { } a) q.Answer = a;
        return q;
    }

    /// <summary>
    /// Makes an empty list under the rig's entry point. The generator and T sit on the same object,
    /// and pool selects which kind of item is built.
    /// </summary>
    private T Filler<T>(PoolType pool) where T : Component, new()
    {
        var holder = new GameObject("List", rig.EntryPoint);
        holder.AddComponent(new DynamicPrefabGenerator { Pooling = true, PoolType = pool });
        return holder.AddComponent<T>();
    }

    /// <summary>
    /// Builds exactly one block. The question and the enable flag are set before Setup, which
    /// creates the options from them.
    /// </summary>
    private QuestionController Block(RoomProto.Question question, bool enable = true)
    {
        var blocks = Filler<DynamicQuestionContainerGeneratorUser>(PoolType.Question);
        blocks.QuestionList = [question];
        blocks.EnableOption = enable;
        blocks.Setup();
        return Assert.Single(blocks.ItemControllerList);
    }

    /// <summary>
    /// The row with 6 texts shows the cap: E and F are left out. With 0 texts the block still has
    /// its title but no options.
    /// </summary>
    [Theory]
    [InlineData(3, "ABC")]
    [InlineData(4, "ABCD")]
    [InlineData(6, "ABCD")]
    [InlineData(0, "")]
    public void A_block_shows_the_title_and_one_lettered_option_per_text_up_to_four(int options, string letters)
    {
        var block = Block(Question(7, options), enable: false);

        Assert.Equal("题目7", block.TitleText!.Value);
        Assert.Equal(letters, string.Concat(block.Options.Select(o => o.Option.ToString())));
        foreach (var option in block.Options)
        {
            Assert.Equal(7, option.QuestionId);
            Assert.Equal("选项" + option.Option, option.OptionText!.Value);
            Assert.Equal("question-option-" + option.Option.ToString().ToLowerInvariant(), option.OptionImage!.Sprite!.Name);
            // Follows from enable: false; the options are shown but cannot be chosen.
            Assert.False(option.Button!.Interactable);
        }
    }

    /// <summary>
    /// Call this only on a block that is already set up: EnableList gets one true per existing
    /// option, so options built later would have no entry.
    /// </summary>
    private static GroupSelectedItemController Selection(QuestionController block)
    {
        var group = block.GameObject.AddComponent(new GroupSelectedItemController
        {
            SelectType = SelectedItemController.SelectedType.Tap,
            EnableList = [.. block.Options.Select(_ => true)],
        });
        group.Setup();
        return group;
    }

    /// <summary>
    /// The two sources count differently. An answer carried by the question counts from 1, so 2 is
    /// B and 0 or 5 select nothing; an answer passed in is an index from 0, so 3 is D and -1 or 4
    /// select nothing. The limit is the number of options shown, so index 3 fails for a question
    /// with three.
    /// </summary>
    [Theory]
    [InlineData(4, 2, null, "B")]
    [InlineData(4, 1, null, "A")]
    [InlineData(4, null, null, "")]
    [InlineData(4, 5, null, "")]
    [InlineData(4, 0, null, "")]
    [InlineData(4, null, 3, "D")]
    [InlineData(4, null, 4, "")]
    [InlineData(3, null, 3, "")]
    [InlineData(4, null, -1, "")]
    public void SetupAnswer_taps_the_given_or_carried_option_through_the_selection(int options, int? carried, int? given, string selected)
    {
        var block = Block(Question(1, options, carried));
        var group = Selection(block);
        var reported = new List<string>();
        // Set after the group's Setup and before SetupAnswer, so the list holds only the reports
        // that SetupAnswer causes.
        group.OnSelected = list => reported.Add(string.Concat(list.Select(i => i.GetComponent<QuestionOptionController>()!.Option)));

        if (given is { } answer) block.SetupAnswer(answer);
        else block.SetupAnswer();

        Assert.Equal(selected, string.Concat(group.SelectList.Select(i => i.GetComponent<QuestionOptionController>()!.Option)));
        // A valid answer is reported once, like a tap; an invalid or missing one must not even
        // report an empty selection.
        Assert.Equal(selected == "" ? [] : [selected], reported);
    }

    [Fact]
    public void Rebuilding_blocks_gives_their_options_back_and_a_smaller_question_shows_no_stale_options()
    {
        var blocks = Filler<DynamicQuestionContainerGeneratorUser>(PoolType.Question);
        blocks.QuestionList = [Question(1, 4), Question(2, 4)];
        blocks.EnableOption = true;
        blocks.Setup();
        Assert.Equal([4, 4], blocks.ItemControllerList.Select(b => b.Options.Count));
        Assert.All(blocks.ItemControllerList.SelectMany(b => b.Options), o => Assert.True(o.Button!.Interactable));

        // Cleanup comes before the next Setup, so the old blocks leave the object and the pool can
        // hand them out again.
        blocks.Cleanup();
        Assert.Empty(blocks.ItemControllerList);
        Assert.Empty(blocks.GameObject.Children);

        blocks.QuestionList = [Question(3, 2)];
        blocks.Setup();
        var block = Assert.Single(blocks.ItemControllerList);
        // A reused block may have held four options before, so active children are counted too:
        // two extra ones would be visible even if Options listed only two.
        Assert.Equal(2, block.OptionGeneratorUser!.GameObject.Children.Count(c => c.ActiveSelf));
        Assert.Equal(["选项A", "选项B"], block.Options.Select(o => o.OptionText!.Value));
    }

    [Fact]
    public void A_peer_cannot_make_the_lists_build_more_blocks_lists_or_titles_than_a_phase_needs()
    {
        var blocks = Filler<DynamicQuestionContainerGeneratorUser>(PoolType.Question);
        // 500 questions, and below 40 lists of 500 titles, are meant to exceed the caps. The
        // assertions use the widgets' own constants, so the inputs must stay larger if a cap is
        // raised.
        blocks.QuestionList = [.. Enumerable.Range(1, 500).Select(i => Question(i, 4))];
        blocks.Setup();
        Assert.Equal(DynamicQuestionContainerGeneratorUser.MaxQuestions, blocks.ItemControllerList.Count);

        var lists = Filler<DynamicQuestionItemContainerGeneratorUser>(PoolType.QuestionItemContainer);
        var many = Enumerable.Range(1, 500).Select(i => new HallProto.Question { QuestionId = i, MengbaoId = 1, Title = "题" }).ToList();
        lists.QuestionContainerList = [.. Enumerable.Range(0, 40).Select(_ => many)];
        lists.Setup();
        Assert.Equal(DynamicQuestionItemContainerGeneratorUser.MaxLists, lists.ItemControllerList.Count);
        // The title cap holds for each list on its own, not for the sum over the lists.
        Assert.All(lists.ItemControllerList, l => Assert.Equal(QuestionItemContainer.MaxTitles, l.TextGeneratorUser!.ItemControllerList.Count));
    }

    [Fact]
    public void Title_lists_show_one_title_per_question_and_lead_back_to_the_question()
    {
        var lists = Filler<DynamicQuestionItemContainerGeneratorUser>(PoolType.QuestionItemContainer);
        HallProto.Question Hall(int id, int pet) => new() { QuestionId = id, MengbaoId = pet, Level = 1, Title = "第" + id + "题" };
        var duck = new List<HallProto.Question> { Hall(11, 1), Hall(12, 1), Hall(13, 1) };
        var turtle = new List<HallProto.Question> { Hall(61, 6) };
        lists.QuestionContainerList = [duck, turtle];
        lists.Setup();

        Assert.Equal(2, lists.ItemControllerList.Count);
        var items = lists.ItemControllerList.Select(c => c.TextGeneratorUser!.ItemControllerList).ToList();
        Assert.Equal(["第11题", "第12题", "第13题"], items[0].Select(i => i.Text!.Value));
        Assert.Equal([11, 12, 13], items[0].Select(i => ((HallProto.Question)i.Data!).QuestionId));
        // The item must hold the same question object, not an equal one, because a click is led
        // back to its question through Data.
        Assert.Same(turtle[0], Assert.Single(items[1]).Data);
        // The sprite is chosen by pet id, 1 and 6 here. The two names differ in underscores and
        // hyphens and must match exactly.
        Assert.Equal(["duck_title_2", "turtle-title-2"], lists.ItemControllerList.Select(c => c.PetTitle!.Sprite!.Name));

        lists.Cleanup();
        Assert.Empty(lists.GameObject.Children);
        Assert.All(items.SelectMany(i => i), i => Assert.Null(i.Data));
    }
}
