using Mengbao.Client.Core;
using Mengbao.Client.Http;
using Mengbao.Client.Platform;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Session;

/// <summary>
/// The profile editor: the nickname field, a picture frame that opens the photo picker and shows the
/// picked picture, and the upload button. Okay with an empty nickname is refused here; the opener's
/// callback sends the nickname. The picked file goes to the server unchanged, as Base64. Main thread only.
/// </summary>
[Bind]
public class UploadModal : CommonModal
{
    /// <summary>Pictures above this size are refused before they are read (the server's limit).</summary>
    public const int MaxAvatarBytes = 2 * 1024 * 1024;

    /// <summary>The longest nickname the server takes, in characters as the player sees them.</summary>
    public const int MaxNicknameLength = 12;

    public const string NicknameTooLong = "昵称最多12个字";
    public const string PictureTooLarge = "这张图片太大了，请选一张小于 2 MB 的图片";
    public const string PictureUnreadable = "这张图片打不开，请换一张 PNG 或 JPG 图片";

    public InputField? InputField;

    public Button? UploadImage;

    public Button? UploadButton;

    /// <summary>The picked picture as Base64 text; "" until one is picked.</summary>
    public string localAvatarBase64String = "";

    /// <summary>The photo picker; the machine's own unless a host or test sets another.</summary>
    public IPhotoPicker? Picker;

    /// <summary>The in-game chooser panel, for the picker that lists a folder.</summary>
    public PictureChooser? PictureChooser;

    /// <summary>The nickname input's current text.</summary>
    public string NickName => InputField?.Text ?? "";

    public override void OnCloseView()
    {
        PictureChooser?.Hide();
        base.OnCloseView();
    }

    public override void OnShowView(object?[] args)
    {
        base.OnShowView(args);
        var nickname = args.Length > 0 ? args[0] as string : null;
        InputField?.SetTextWithoutNotify(nickname ?? "");
    }

    public override void OnClickMainMenu(GameObject target)
    {
        if (OkButton != null && target == OkButton.GameObject && NicknameProblem(NickName) is { } problem)
        {
            Notice(problem);
            return;
        }
        base.OnClickMainMenu(target);
        if (UploadImage != null && target == UploadImage.GameObject)
        {
            var picker = Picker ?? PhotoPicker.Default;
            if (picker is FolderPhotoPicker folder)
            {
                folder.Chooser = PictureChooser;
                // The chooser covers the editor but not its corner close button, which would close both.
                ExitButton?.SetActive(false);
            }
            picker.PickImage(OnPicked);
        }
        else if (UploadButton != null && target == UploadButton.GameObject)
        {
            Log.Info("Button " + UploadButton.GameObject.Name + " is clicked.");
            if (localAvatarBase64String.Length > 0) HttpManager.Instance.Request(ApiType.UploadAvatar, localAvatarBase64String);
            else Notice(ModalDefs.UploadImageTip);
        }
    }

    /// <summary>Why the server would refuse <paramref name="nickname"/> for its length, or null; the server checks the characters.</summary>
    public static string? NicknameProblem(string nickname)
    {
        var trimmed = nickname.Trim();
        if (trimmed.Length == 0) return ModalDefs.UploadNicknameTip;
        return new System.Globalization.StringInfo(trimmed).LengthInTextElements > MaxNicknameLength ? NicknameTooLong : null;
    }

    // Cancelling (null), a missing file, a file too large or not a picture leave the editor as it was.
    private void OnPicked(string? path)
    {
        ExitButton?.SetActive(true);
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return;
        byte[] bytes;
        try
        {
            if (new FileInfo(path).Length > MaxAvatarBytes)
            {
                Notice(PictureTooLarge);
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("{0} UploadModal: {1} not read: {2}", logHead, path, e.Message);
            Notice(PictureUnreadable);
            return;
        }
        var picture = Picture(bytes, path);
        if (picture == null)
        {
            Notice(PictureUnreadable);
            return;
        }
        localAvatarBase64String = Convert.ToBase64String(bytes);
        if (UploadImage?.GetComponent<Image>() is { } frame) frame.Sprite = picture;
    }

    private Sprite? Picture(byte[] bytes, string path)
    {
        if (Host is not { } host) return null;
        try
        {
            return new Sprite(host.Textures.Create(bytes, path));
        }
        catch (InvalidDataException e)
        {
            Log.Warning("{0} UploadModal: {1} is not a picture: {2}", logHead, path, e.Message);
            return null;
        }
    }

    private static void Notice(string text) => UIManager.Instance?.OpenUI<SingleTextModal>()?.Show(text);
}
