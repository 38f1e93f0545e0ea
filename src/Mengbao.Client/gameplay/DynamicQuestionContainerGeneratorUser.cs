using Mengbao.Client.Resources.Pools;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// The question blocks of an answer phase, one per question of <see cref="QuestionList"/>, at most
/// <see cref="MaxQuestions"/> (a phase asks one or two; more from a peer are not shown). Main thread only.
/// </summary>
public class DynamicQuestionContainerGeneratorUser : DynamicPrefabGeneratorUser<QuestionController>
{
    public const int MaxQuestions = 4;

    public List<RoomProto.Question> QuestionList = [];

    public bool EnableOption;

    public override void Setup()
    {
        Count = Math.Min(QuestionList.Count, MaxQuestions);
        base.Setup();
        for (var i = 0; i < ItemControllerList.Count && i < QuestionList.Count; i++)
        {
            var item = ItemControllerList[i];
            item.Data = QuestionList[i];
            item.EnableOption = EnableOption;
            item.Setup();
        }
    }

    public override void Cleanup()
    {
        foreach (var item in ItemControllerList) item.Cleanup();
        base.Cleanup();
    }
}
