using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// One question block: the title and its options. The owner sets <see cref="Data"/> and
/// <see cref="EnableOption"/>, calls <see cref="Setup"/>, and <see cref="Cleanup"/> before the block is
/// reused. Main thread only.
/// </summary>
public class QuestionController : Component
{
    public RoomProto.Question? Data;

    public DynamicQuestionOptionGeneratorUser? OptionGeneratorUser;

    public Text? TitleText;

    public bool EnableOption;

    /// <summary>The option items built by the last <see cref="Setup"/>, A first.</summary>
    public IReadOnlyList<QuestionOptionController> Options =>
        OptionGeneratorUser?.ItemControllerList ?? (IReadOnlyList<QuestionOptionController>)[];

    public void Setup()
    {
        var data = Data;
        if (TitleText != null) TitleText.Value = data?.Title ?? "";
        if (OptionGeneratorUser == null) return;
        OptionGeneratorUser.QuestionId = data?.QuestionId ?? 0;
        OptionGeneratorUser.OptionList = data == null ? [] : [.. data.Options];
        OptionGeneratorUser.EnableOption = EnableOption;
        OptionGeneratorUser.Setup();
    }

    /// <summary>Selects the right option when the question carries it; nothing otherwise.</summary>
    public void SetupAnswer()
    {
        if (Data is { } data && data.ShouldSerializeAnswer()) SetupAnswer(data.Answer - 1);
    }

    /// <summary>Taps option <paramref name="answer"/> (0 is A) as the player would; an answer outside the options does nothing.</summary>
    public void SetupAnswer(int answer)
    {
        var options = Options;
        if (answer < 0 || answer >= options.Count) return;
        options[answer].SelectedItem?.Click();
    }

    public void Cleanup() => OptionGeneratorUser?.Cleanup();
}
