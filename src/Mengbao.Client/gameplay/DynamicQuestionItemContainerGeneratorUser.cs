using Mengbao.Client.Resources.Pools;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// The question-title lists of a question phase, one per pet's list of <see cref="QuestionContainerList"/>,
/// at most one per pet kind. Main thread only.
/// </summary>
public class DynamicQuestionItemContainerGeneratorUser : DynamicPrefabGeneratorUser<QuestionItemContainer>
{
    public const int MaxLists = 6;

    public List<List<HallProto.Question>> QuestionContainerList = [];

    public override void Setup()
    {
        Count = Math.Min(QuestionContainerList.Count, MaxLists);
        base.Setup();
        for (var i = 0; i < ItemControllerList.Count && i < QuestionContainerList.Count; i++)
        {
            var item = ItemControllerList[i];
            item.QuestionList = QuestionContainerList[i];
            item.Setup();
        }
    }

    public override void Cleanup()
    {
        foreach (var item in ItemControllerList) item.Cleanup();
        base.Cleanup();
    }
}
