using Mengbao.Client.Session;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// The battle settings dialog: question count, answer time, free answers, how the winner is decided, and
/// voice. Each of the four exclusive groups stands for a fixed list, its n-th toggle (in child order) for
/// the n-th value. Preset from the session's last confirmed settings, else from the defaults. Opened with
/// [bool: voice allowed]; its caller shows it with OK and Cancel and reads <see cref="Data"/>. Main thread only.
/// </summary>
[Bind]
public class BattleOptionModal : CommonModal
{
    public static readonly IReadOnlyList<int> QuestionCountList = [5, 6, 7, 8, 9, 10];
    public static readonly IReadOnlyList<int> AnswerTimeList = [20, 30, 40, 50, 60];
    public static readonly IReadOnlyList<int> FreeCountList = [0, 1, 2, 3];
    public static readonly IReadOnlyList<int> ResultOptionList = [1, 2];

    // Positions chosen when no earlier settings exist: 7 questions, 30 seconds, 2 free answers, result type 1.
    private const int DefaultQuestionCount = 2;
    private const int DefaultAnswerTime = 1;
    private const int DefaultFreeCount = 2;
    private const int DefaultResultOption = 0;

    public ToggleGroup? QuestionCountGroup;

    public ToggleGroup? AnswerTimeGroup;

    public ToggleGroup? FreeCountGroup;

    public ToggleGroup? ResultOptionGroup;

    public Toggle? HasVoice;

    /// <summary>A new settings record from the dialog's current choice.</summary>
    public HallProto.RoomInfo Data => new()
    {
        Round = GetToggledValue(QuestionCountGroup, QuestionCountList),
        AnswerSeconds = GetToggledValue(AnswerTimeGroup, AnswerTimeList),
        FreeAnswerCount = GetToggledValue(FreeCountGroup, FreeCountList),
        ResultType = GetToggledValue(ResultOptionGroup, ResultOptionList),
        HasVoice = HasVoice?.IsOn == true,
    };

    public override void OnShowView(object?[] args)
    {
        base.OnShowView(args);
        var voiceAllowed = args.Length > 0 && args[0] is true;
        var stored = LocalManager.Instance?.RoomInfo;
        InitToggleGroup(QuestionCountGroup, QuestionCountList,
            stored == null ? DefaultQuestionCount : GetListIndex(QuestionCountList, stored.Round));
        InitToggleGroup(AnswerTimeGroup, AnswerTimeList,
            stored == null ? DefaultAnswerTime : GetListIndex(AnswerTimeList, stored.AnswerSeconds));
        InitToggleGroup(FreeCountGroup, FreeCountList,
            stored == null ? DefaultFreeCount : GetListIndex(FreeCountList, stored.FreeAnswerCount));
        InitToggleGroup(ResultOptionGroup, ResultOptionList,
            stored == null ? DefaultResultOption : GetListIndex(ResultOptionList, stored.ResultType));
        if (HasVoice != null)
        {
            HasVoice.SetIsOnWithoutNotify(voiceAllowed);
            HasVoice.Interactable = voiceAllowed;
        }
    }

    /// <summary>The value of <paramref name="list"/> at the position of the group's first toggle that is on; the first value when none is.</summary>
    public static int GetToggledValue(ToggleGroup? group, IReadOnlyList<int> list)
    {
        var toggles = TogglesOf(group);
        for (var i = 0; i < toggles.Count && i < list.Count; i++)
            if (toggles[i].IsOn) return list[i];
        return list[0];
    }

    /// <summary>The first position of <paramref name="value"/> in <paramref name="list"/>; 0 when it is absent.</summary>
    public static int GetListIndex(IReadOnlyList<int> list, int value)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == value) return i;
        return 0;
    }

    /// <summary>
    /// Switches every toggle of the group off, then the one at <paramref name="index"/> on; all become interactive
    /// members of the group. The toggles stand for <paramref name="dataList"/> by position, so its values are not read.
    /// </summary>
    public static void InitToggleGroup(ToggleGroup? group, IReadOnlyList<int> dataList, int index)
    {
        _ = dataList;
        if (group == null) return;
        var toggles = TogglesOf(group);
        foreach (var toggle in toggles)
        {
            toggle.SetIsOnWithoutNotify(false);
            toggle.Interactable = true;
            toggle.Group = group;
        }
        if (index >= 0 && index < toggles.Count) toggles[index].SetIsOnWithoutNotify(true);
    }

    // The group's toggles in child order: the order of the lists, whatever order they joined the group in.
    private static IReadOnlyList<Toggle> TogglesOf(ToggleGroup? group) =>
        group == null ? [] : group.GameObject.GetComponentsInChildren<Toggle>();
}
