using Mengbao.Client.Core;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.UI.Modals;

/// <summary>
/// A school-grade chooser: nine toggles labelled "一年级" to "九年级" in one group, opened with
/// [current grade 1 to 9]; <see cref="Grade"/> is the grade chosen. Callers read it in their callback.
/// Every opening shows exactly the grade it was opened with (none for 0), so what is shown is what Okay
/// sends, also when the toggle chosen at an earlier opening was another one.
/// </summary>
[Bind]
public class ChooseGradeModal : CommonModal
{
    public static readonly IReadOnlyList<string> GradeLabels =
        ["一年级", "二年级", "三年级", "四年级", "五年级", "六年级", "七年级", "八年级", "九年级"];

    /// <summary>The object whose toggles are the grades; its toggle group makes them exclusive.</summary>
    public ToggleGroup? ToggleContainer;

    private readonly HashSet<Toggle> wired = [];
    private int grade;

    public int Grade => grade;

    public override void OnShowView(object?[] args)
    {
        base.OnShowView(args);
        var current = args.Length > 0 && args[0] is int g ? g : 0;
        grade = current;
        if (ToggleContainer == null) return;
        var toggles = ToggleContainer.GameObject.GetComponentsInChildren<Toggle>();
        for (var i = 0; i < toggles.Count; i++)
        {
            var toggle = toggles[i];
            toggle.Group = ToggleContainer;
            // Listen once per toggle: the view is shown many times but never rebuilt.
            if (wired.Add(toggle)) toggle.OnValueChanged.AddListener(OnGradeToggle);
            var label = toggle.GameObject.GetComponentInChildren<GradeLabelController>(includeInactive: true);
            if (label == null) continue;
            label.Data = new GradeData { grade = i + 1, display = i < GradeLabels.Count ? GradeLabels[i] : "" };
            label.Show();
        }
        // The view is reused: the toggle of the previous opening is still on unless switched off here.
        for (var i = 0; i < toggles.Count; i++) toggles[i].SetIsOnWithoutNotify(i + 1 == current);
        // Turning the toggle on is not a choice: whatever control was selected before must not count.
        grade = current;
    }

    private void OnGradeToggle(bool on)
    {
        if (!on) return;
        try
        {
            var selected = Host?.Ui.Events.CurrentSelected;
            var label = selected?.GetComponentInChildren<GradeLabelController>();
            if (label?.Data != null) grade = label.Data.grade;
        }
        catch (Exception e)
        {
            Log.Warning("{0} ChooseGradeModal: grade not read: {1}", logHead, e.Message);
        }
    }
}
