/*
 * Drives the profile editor, an UploadModal opened from the home land's edit button, through
 * nickname changes and avatar uploads. The tests start a LobbyRig, reach the modal through
 * OpenEditor, tap its controls and then read back the modal's state, the toast through Notice and
 * the responses the rig recorded. No wait stands between a tap and its assertions, so the rig has
 * to deliver a response before Click returns. Picture files that a test makes go through Write
 * into a temporary folder of its own, and the pickers stand in for the player's choice.
 */
using Mengbao.Client.Core;
using Mengbao.Client.Lobby;
using Mengbao.Client.Platform;
using Mengbao.Client.Session;
using Mengbao.Client.Tests.Core;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Tests.Lobby;

public sealed class ProfileEditorTests : IDisposable
{
    /// <summary>
    /// Read from the source tree through the repository root, not from the build output, so the
    /// picture has to stay beside this class.
    /// </summary>
    private static readonly string AvatarFile = Path.Combine(UI.UiRig.RepoRoot, "tests", "Mengbao.Client.Tests", "Lobby", "avatar.png");

    private readonly LogCapture log = new();
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share this
    /// folder and listings start empty.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("mengbao-photos-").FullName;

    /// <summary>
    /// Runs after each case. The delete is recursive because the cases leave their pictures behind,
    /// and a file still held open by then could make it fail.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Goes the player's way: log in, open the home land, tap edit. The modal exists only once that
    /// tap has opened it, so the picker is assigned last and a tap on the picture has to read it at
    /// that moment.
    /// </summary>
    private static (MainHomeLandViewUI Home, UploadModal Editor) OpenEditor(LobbyRig rig, IPhotoPicker? picker = null)
    {
        rig.LoginVisitor();
        var home = rig.Views.OpenUI<MainHomeLandViewUI>()!;
        rig.Ui.Click(home.EditButton!.GameObject);
        var editor = rig.Views.FindUI<UploadModal>()!;
        Assert.True(editor.IsShown);
        editor.Picker = picker;
        return (home, editor);
    }

    /// <summary>
    /// Null covers both a toast that was never created and one that is hidden again, so a null
    /// result means the player sees no notice.
    /// </summary>
    private static string? Notice(LobbyRig rig) =>
        rig.Views.FindUI<SingleTextModal>() is { IsShown: true } toast ? toast.HintText!.Value : null;

    [Theory]
    [InlineData("", ModalDefs.UploadNicknameTip)]
    [InlineData("   ", ModalDefs.UploadNicknameTip)]
    public async Task A_nickname_the_server_would_refuse_keeps_the_editor_open_and_sends_nothing(string nickname, string notice)
    {
        await using var rig = await LobbyRig.StartAsync();
        var (_, editor) = OpenEditor(rig);
        Assert.Equal("请输入新的昵称:", editor.HintText!.Value);

        editor.InputField!.SetTextWithoutNotify(nickname);
        rig.Ui.Click(editor.OkButton!.GameObject);

        Assert.True(editor.IsShown);
        Assert.Equal(notice, Notice(rig));
        Assert.Equal(0, rig.Count(EventDef.HttpUpdateNickname));
    }

    [Fact]
    public async Task The_field_takes_twelve_characters_and_a_longer_name_is_refused_before_sending()
    {
        await using var rig = await LobbyRig.StartAsync();
        var (_, editor) = OpenEditor(rig);
        // Thirteen characters go in and the field keeps the first twelve.
        editor.InputField!.SetTextWithoutNotify("一二三四五六七八九十一二三");
        Assert.Equal("一二三四五六七八九十一二", editor.NickName);

        // The rule is also called directly, because the field would never let thirteen characters
        // through to it. The second name is fourteen characters long with its two spaces and still
        // passes, so trimming comes before counting.
        Assert.Equal(UploadModal.NicknameTooLong, UploadModal.NicknameProblem("一二三四五六七八九十一二三"));
        Assert.Null(UploadModal.NicknameProblem(" 一二三四五六七八九十一二 "));
    }

    [Fact]
    public async Task A_new_nickname_reaches_the_server_and_the_home_land_shows_it()
    {
        await using var rig = await LobbyRig.StartAsync();
        var (home, editor) = OpenEditor(rig);
        Assert.Equal(home.PlayerHeadController!.NicknameText!.Value, editor.NickName);

        // The spaces around the name must be gone from what the home land shows, which is compared
        // with the bare three characters below.
        editor.InputField!.SetTextWithoutNotify("  小星星 ");
        rig.Ui.Click(editor.OkButton!.GameObject);

        Assert.False(editor.IsShown);
        Assert.Equal(200, rig.Last<UpdateNicknameResponse>(EventDef.HttpUpdateNickname)!.code);
        Assert.Equal("小星星", home.PlayerHeadController.NicknameText.Value);
        // Counted from the start of the rig, so the figure includes whatever opening the home land
        // had already fetched before the rename.
        Assert.Equal(2, rig.Count(EventDef.HttpGetFriendList));
    }

    [Fact]
    public async Task Uploading_before_picking_says_how_and_sends_nothing()
    {
        await using var rig = await LobbyRig.StartAsync();
        var (_, editor) = OpenEditor(rig, new ScriptedPhotoPicker(null));

        rig.Ui.Click(editor.UploadButton!.GameObject);

        Assert.Equal(ModalDefs.UploadImageTip, Notice(rig));
        Assert.Equal(0, rig.Count(EventDef.HttpUploadAvatar));
        Assert.True(editor.IsShown);
    }

    /// <summary>
    /// Pairs a kind of pick with the notice it must raise. Null stands for silence: cancelling, or
    /// picking a file that has gone, is not reported to the player.
    /// </summary>
    public static TheoryData<string, string?> Unusable => new()
    {
        { "cancel", null },
        { "missing", null },
        { "text", UploadModal.PictureUnreadable },
        { "huge", UploadModal.PictureTooLarge },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public async Task A_cancelled_missing_or_unusable_pick_leaves_the_editor_as_it_was(string pick, string? notice)
    {
        await using var rig = await LobbyRig.StartAsync();
        // The text file carries a .png name, so it can only be refused by its content. The huge
        // one is a single byte over the limit and holds nothing but zeros, which is no picture
        // either; as the expected notice is the one about size, the size check has to win over the
        // content check.
        string? path = pick switch
        {
            "cancel" => null,
            "missing" => Path.Combine(folder, "gone.png"),
            "text" => Write("notes.png", "not a picture"u8.ToArray()),
            _ => Write("huge.png", new byte[UploadModal.MaxAvatarBytes + 1]),
        };
        var picker = new ScriptedPhotoPicker(path);
        var (_, editor) = OpenEditor(rig, picker);
        var frame = editor.UploadImage!.GetComponent<Image>()!;
        var before = frame.Sprite;

        rig.Ui.Click(editor.UploadImage.GameObject);

        // Proves that the tap did reach the picker, without which the unchanged state below would
        // mean nothing.
        Assert.Equal(1, picker.Picks);
        Assert.Equal("", editor.localAvatarBase64String);
        Assert.Same(before, frame.Sprite);
        Assert.Equal(notice, Notice(rig));
        Assert.True(editor.IsShown);
    }

    [Fact]
    public async Task A_picked_picture_is_shown_sent_unchanged_and_served_back_as_the_servers_copy_at_the_players_avatar_address()
    {
        await using var rig = await LobbyRig.StartAsync();
        var bytes = File.ReadAllBytes(AvatarFile);
        var (home, editor) = OpenEditor(rig, new ScriptedPhotoPicker(AvatarFile));

        rig.Ui.Click(editor.UploadImage!.GameObject);
        // The text is the Base64 of the file's own bytes, so the picture must not be re-encoded or
        // resized on its way to the server.
        Assert.Equal(Convert.ToBase64String(bytes), editor.localAvatarBase64String);
        Assert.Equal(new System.Numerics.Vector2(96, 96), editor.UploadImage.GetComponent<Image>()!.Sprite!.NaturalSize);

        rig.Ui.Click(editor.UploadButton!.GameObject);

        Assert.Equal(200, rig.Last<UploadAvatarResponse>(EventDef.HttpUploadAvatar)!.code);
        Assert.False(editor.IsShown);
        Assert.True(home.IsShown);
        var avatar = rig.Last<GetPlayerInfoResponse>(EventDef.HttpGetPlayerInfo)!.data!.avatar!;
        using var http = new HttpClient();
        // The server stores its own copy of every head: a PNG of 128 pixels a side.
        var served = await http.GetByteArrayAsync(avatar);
        Assert.True(Mengbao.Engine.Rendering.PictureHeader.TryReadSize(served, out var width, out var height));
        Assert.Equal((128, 128), (width, height));
        // The head on the home land must already use the address from the latest player info,
        // without being reopened.
        Assert.Equal(avatar, home.PlayerHeadController!.ImageUrl);
    }

    [Fact]
    public async Task The_in_game_chooser_lists_the_folders_pictures_and_passes_the_tapped_one_or_none()
    {
        await using var rig = await LobbyRig.StartAsync();
        var png = Write("a-very-long-picture-name.png", File.ReadAllBytes(AvatarFile));
        // Four bytes are enough here because the listing goes by the extension, whatever its case,
        // and does not need a picture it can decode.
        var jpg = Write("b.JPG", [0xFF, 0xD8, 0xFF, 0xE0]);
        Write("notes.txt", "x"u8.ToArray());
        // An hour between the two write times leaves no doubt about which file is newer; the
        // expected list puts the newer one first.
        File.SetLastWriteTimeUtc(jpg, DateTime.UtcNow.AddHours(-1));
        var picker = new FolderPhotoPicker(folder);
        Assert.Equal([png, jpg], picker.Pictures());
        Assert.Empty(new FolderPhotoPicker(Path.Combine(folder, "none")).Pictures());

        var (_, editor) = OpenEditor(rig, picker);
        var chooser = editor.PictureChooser!;
        Assert.False(chooser.IsOpen);
        rig.Ui.Click(editor.UploadImage!.GameObject);
        Assert.True(chooser.IsOpen);
        Assert.False(editor.ExitButton!.ActiveSelf);
        // Labels drop the extension, and a long name is cut to seven characters and an ellipsis:
        // "a-very-long-picture-name" becomes "a-very-…", while "b" stays whole.
        Assert.Equal(["a-very-…", "b"], chooser.FileList!.ItemList.Select(i => i.GetComponentInChildren<Text>()!.Value));
        Assert.False(chooser.EmptyText!.ActiveSelf);

        rig.Ui.Click(chooser.CancelButton!.GameObject);
        Assert.False(chooser.IsOpen);
        Assert.True(editor.ExitButton.ActiveSelf);
        Assert.Equal("", editor.localAvatarBase64String);

        rig.Ui.Click(editor.UploadImage.GameObject);
        // Entry 0 is the png, in the same order that Pictures returned.
        rig.Ui.Click(chooser.FileList.ItemList[0]);
        Assert.False(chooser.IsOpen);
        Assert.Equal(Convert.ToBase64String(File.ReadAllBytes(png)), editor.localAvatarBase64String);
        Assert.True(editor.IsShown);
    }

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
