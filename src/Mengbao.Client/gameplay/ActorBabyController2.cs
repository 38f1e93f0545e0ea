using System.Globalization;
using Mengbao.Client.Resources;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// A pet card of the battle pet choice: the picture and name plate of pet <see cref="mengbaoId"/> and,
/// once a bank is chosen, that bank's book, grade, edition and question count. Main thread only.
/// </summary>
public class ActorBabyController2 : Component
{
    public int mengbaoId;

    public BabyGradeData? CurrentGradeData;

    public Image? Actor;

    /// <summary>Optional: the pet's name plate, the one that labels its questions in a battle.</summary>
    public Image? Title;

    public Text? Book;

    public Text? Grade;

    public Text? Version;

    /// <summary>The label before the question count.</summary>
    public GameObject? Question;

    public Text? QuestionCount;

    /// <summary>Shown while the card is chosen.</summary>
    public GameObject? Mark;

    /// <summary>The card's own toggle.</summary>
    public Toggle? Toggle => GetComponent<Toggle>();

    /// <summary>Shows the pet's picture at its own size and its name plate, and hides the bank texts.</summary>
    public void Setup()
    {
        if (Actor != null)
        {
            Actor.Sprite = PetSprite(DynamicResourceDefs.BabyAssetLeftList);
            if (Actor.Sprite != null) Actor.SetNativeSize();
        }
        if (Title != null)
        {
            Title.Sprite = PetSprite(DynamicResourceDefs.ActorBabyTitleList);
            Title.GameObject.SetActive(Title.Sprite != null);
        }
        Display(false);
    }

    private Sprite? PetSprite(IReadOnlyList<string> byPet) =>
        mengbaoId >= 1 && mengbaoId <= byPet.Count ? ResourceManager.Instance?.LoadAsset<Sprite>(byPet[mengbaoId - 1]) : null;

    /// <summary>Shows or hides the bank texts together.</summary>
    public void Display(bool enabled)
    {
        Book?.GameObject.SetActive(enabled);
        Grade?.GameObject.SetActive(enabled);
        Version?.GameObject.SetActive(enabled);
        Question?.SetActive(enabled);
        QuestionCount?.GameObject.SetActive(enabled);
    }

    /// <summary>Shows the texts of <see cref="CurrentGradeData"/>.</summary>
    public void SetupGrade()
    {
        Display(true);
        var bank = CurrentGradeData;
        if (Book != null) Book.Value = bank?.bookName ?? "";
        if (Grade != null) Grade.Value = bank?.gradeName ?? "";
        if (Version != null) Version.Value = bank?.versionName ?? "";
        if (QuestionCount != null) QuestionCount.Value = (bank?.questionCount ?? 0).ToString(CultureInfo.InvariantCulture);
    }
}
