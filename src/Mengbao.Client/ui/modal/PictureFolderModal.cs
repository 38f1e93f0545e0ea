/*
 * Lists picture files as buttons and reports one result per opening through the callback.
 * OnShowView stores the callback and wires the buttons; Choose and OnCloseView both end in Answer,
 * which lets only the first result through.
 */
using Mengbao.Client.Resources.Pools;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Client.UI.Modals;

/// <summary>
/// The in-game picture chooser: one button per picture file, opened with [files, callback]. A tap on
/// a file closes it and passes that file; Cancel, the close button or any other closing passes null.
/// Main thread only.
/// </summary>
[Bind]
public class PictureFolderModal : CommonModal
{
    public const string Prompt = "选择一张图片做头像";
    public const string NoPictures = "图片文件夹里还没有图片";

    public DynamicPrefabGenerator? FileList;

    public GameObject? EmptyText;

    private readonly List<(Button Button, Action OnClick)> wired = [];
    private Action<string?>? picked;

    public override void OnShowView(object?[] args)
    {
        base.OnShowView(args);
        var files = args.Length > 0 && args[0] is IReadOnlyList<string> list ? list : [];
        picked = args.Length > 1 ? args[1] as Action<string?> : null;
        // No confirm callback is needed: either button closes the modal, and OnCloseView then
        // reports null.
        Show(Prompt, ButtonStyle.OkayCancel, CloseType.Manually, PositionType.Center, null, InfoType.Success);
        EmptyText?.SetActive(files.Count == 0);
        if (FileList == null) return;
        FileList.Count = files.Count;
        FileList.Setup();
        for (var i = 0; i < FileList.ItemList.Count && i < files.Count; i++)
        {
            var item = FileList.ItemList[i];
            var path = files[i];
            var label = item.GetComponentInChildren<Text>(includeInactive: true);
            if (label != null) label.Value = Path.GetFileName(path);
            if (item.GetComponent<Button>() is not { } button) continue;
            // The path is declared inside the loop, so each handler keeps its own file.
            Action onClick = () => Choose(path);
            button.OnClick.AddListener(onClick);
            wired.Add((button, onClick));
        }
    }

    public override void OnCloseView()
    {
        // Removal needs the same delegate instances that were added, and comes before Cleanup
        // gives up the items.
        foreach (var (button, onClick) in wired) button.OnClick.RemoveListener(onClick);
        wired.Clear();
        FileList?.Cleanup();
        base.OnCloseView();
        Answer(null);
    }

    private void Choose(string path)
    {
        Resources.SoundManager.Instance?.PlayFxSound("Tap");
        // Must precede Close, whose OnCloseView answers null; the other way round the chosen path
        // would be lost.
        Answer(path);
        Close();
    }

    private void Answer(string? path)
    {
        var callback = picked;
        // Cleared before the call, so a callback that closes this modal cannot be called again.
        picked = null;
        callback?.Invoke(path);
    }
}
