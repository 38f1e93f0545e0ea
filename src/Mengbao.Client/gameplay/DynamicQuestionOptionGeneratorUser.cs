using Mengbao.Client.Resources.Pools;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// The options of one question, one item per text of <see cref="OptionList"/> in order (A, B, ...); at most
/// four, texts beyond the fourth are not shown. Main thread only.
/// </summary>
public class DynamicQuestionOptionGeneratorUser : DynamicPrefabGeneratorUser<QuestionOptionController>
{
    public const int MaxOptions = 4;

    public int QuestionId;

    public List<string> OptionList = [];

    public bool EnableOption;

    public override void Setup()
    {
        Count = Math.Min(OptionList.Count, MaxOptions);
        base.Setup();
        var count = Math.Min(Count, ItemControllerList.Count);
        for (var i = 0; i < count; i++)
        {
            var item = ItemControllerList[i];
            item.QuestionId = QuestionId;
            item.Option = (OptionType)i;
            item.Message = OptionList[i];
            item.EnableOption = EnableOption;
            item.Setup();
        }
    }
}
