using Mengbao.Client.Lobby;
using Mengbao.Client.Resources;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.UI;
using Mengbao.Engine.Runtime;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// One pet's list of question titles, under the pet's name ribbon when the template has one. Each title item keeps its question as its <c>Data</c>, so a
/// selected title leads back to the question. Main thread only.
/// </summary>
public class QuestionItemContainer : Component
{
    /// <summary>Titles beyond this many are not listed; a pet's pool holds far fewer.</summary>
    public const int MaxTitles = 60;

    public List<HallProto.Question> QuestionList = [];

    public DynamicTextGeneratorUser? TextGeneratorUser;

    /// <summary>Optional: the name ribbon of the pet whose questions these are.</summary>
    public Image? PetTitle;

    public void Setup()
    {
        if (PetTitle != null)
        {
            var titles = DynamicResourceDefs.ActorBabyTitleList;
            var pet = QuestionList.Count > 0 ? QuestionList[0].MengbaoId : 0;
            PetTitle.Sprite = pet >= 1 && pet <= titles.Count ? ResourceManager.Instance?.LoadAsset<Sprite>(titles[pet - 1]) : null;
            PetTitle.GameObject.SetActive(PetTitle.Sprite != null);
        }
        if (TextGeneratorUser == null) return;
        TextGeneratorUser.TextList = [.. QuestionList.Take(MaxTitles).Select(q => q.Title ?? "")];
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
