using Mengbao.Client.Lobby;
using Mengbao.Engine.Runtime;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// One pet's list of question titles. Each title item keeps its question as its <c>Data</c>, so a
/// selected title leads back to the question. Main thread only.
/// </summary>
public class QuestionItemContainer : Component
{
    public List<HallProto.Question> QuestionList = [];

    public DynamicTextGeneratorUser? TextGeneratorUser;

    public void Setup()
    {
        if (TextGeneratorUser == null) return;
        TextGeneratorUser.TextList = QuestionList.ConvertAll(q => q.Title ?? "");
        TextGeneratorUser.Setup();
        var items = TextGeneratorUser.ItemControllerList;
        for (var i = 0; i < items.Count && i < QuestionList.Count; i++) items[i].Data = QuestionList[i];
    }

    public void Cleanup()
    {
        if (TextGeneratorUser == null) return;
        foreach (var item in TextGeneratorUser.ItemControllerList) item.Data = null;
        TextGeneratorUser.Cleanup();
    }
}
