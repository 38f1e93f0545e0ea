using System.Globalization;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Gameplay;

/// <summary>One question bank of a pet: a line with grade, book, edition and question count, and the chosen mark. Main thread only.</summary>
public class CaptureGradeItemController : Component
{
    public BabyGradeData? Data;

    /// <summary>The pet card this bank belongs to.</summary>
    public GameObject? Parent;

    public Text? Grade;

    /// <summary>Shown while the bank is chosen.</summary>
    public GameObject? Mark;

    /// <summary>The item's own toggle, taken when the item is created.</summary>
    public Toggle? toggle;

    protected override void Awake() => toggle = GetComponent<Toggle>();

    public void Setup()
    {
        if (Grade == null) return;
        var bank = Data;
        Grade.Value = bank == null
            ? ""
            : string.Join(" ", bank.gradeName, bank.bookName, bank.versionName,
                bank.questionCount.ToString(CultureInfo.InvariantCulture) + "题");
    }

    public void Cleanup()
    {
    }
}
