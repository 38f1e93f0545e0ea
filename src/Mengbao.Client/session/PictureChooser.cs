using Mengbao.Client.Resources.Pools;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Session;

/// <summary>
/// The in-game picture chooser, a panel of the profile editor: one labelled tile per picture file. A tap
/// on a tile hides the panel and passes that file; Cancel, or hiding it any other way, passes null.
/// Main thread only.
/// </summary>
public class PictureChooser : Component
{
    /// <summary>Longest file name shown on a tile; longer ones end in "…".</summary>
    public const int NameLength = 8;

    public DynamicPrefabGenerator? FileList;

    public GameObject? EmptyText;

    public Button? CancelButton;

    private readonly List<(Toggle Tile, Action<bool> OnChange)> tiles = [];
    private Action<string?>? picked;

    public bool IsOpen => GameObject.ActiveSelf;

    protected override void Awake() => CancelButton?.OnClick.AddListener(() =>
    {
        Resources.SoundManager.Instance?.PlayFxSound(CancelButton.GameObject.Tag);
        Hide();
    });

    /// <summary>Shows <paramref name="files"/>; an earlier request still open is answered with null first.</summary>
    public void Show(IReadOnlyList<string> files, Action<string?> onPicked)
    {
        Hide();
        picked = onPicked;
        GameObject.SetActive(true);
        GameObject.SetAsLastSibling();
        EmptyText?.SetActive(files.Count == 0);
        if (FileList == null) return;
        FileList.Count = files.Count;
        FileList.Setup();
        for (var i = 0; i < FileList.ItemList.Count && i < files.Count; i++)
        {
            var item = FileList.ItemList[i];
            var path = files[i];
            item.Name = "Picture" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (item.GetComponent<ToggleController>()?.Text is { } label) label.Value = Shorten(Path.GetFileNameWithoutExtension(path));
            if (item.GetComponent<Toggle>() is not { } tile) continue;
            tile.SetIsOnWithoutNotify(false);
            Action<bool> onChange = on =>
            {
                if (on) Choose(path);
            };
            tile.OnValueChanged.AddListener(onChange);
            tiles.Add((tile, onChange));
        }
    }

    /// <summary>Hides the panel; a request still open gets null.</summary>
    public void Hide() => Answer(null);

    public static string Shorten(string name) => name.Length <= NameLength ? name : name[..(NameLength - 1)] + "…";

    private void Choose(string path)
    {
        Resources.SoundManager.Instance?.PlayFxSound("Tap");
        Answer(path);
    }

    private void Answer(string? path)
    {
        foreach (var (tile, onChange) in tiles) tile.OnValueChanged.RemoveListener(onChange);
        tiles.Clear();
        FileList?.Cleanup();
        GameObject.SetActive(false);
        var callback = picked;
        picked = null;
        callback?.Invoke(path);
    }
}
