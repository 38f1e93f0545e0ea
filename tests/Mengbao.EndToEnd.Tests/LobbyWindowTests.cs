using System.Diagnostics;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Mengbao.Desktop.Tests.Window;
using StbImageSharp;

namespace Mengbao.EndToEnd.Tests;

/// <summary>
/// The lobby's own screens in a window against the embedded server: buying props and a course in the
/// shop, the message box, both ranking pages, and a new nickname and avatar (picked through the photo
/// picker's scripted file) that the home land and the main view show after a restart.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class LobbyWindowTests(TestDisplay display)
{
    // A grade-one course that is not free and not given at the start (pet 3, the parrot).
    private const int CourseId = 31;
    private const int CoursePet = 3;
    private const string Nickname = "星星Kid";

    // The operations' numbers in the API table.
    private const int Login = 0;
    private const int GetBabyCourseList = 18;

    private static readonly string Avatar = Path.Combine(AppContext.BaseDirectory, "magenta-avatar.png");

    private static readonly string[] Screens =
        ["shop", "shop-quantity", "shop-bought", "shop-course", "messages", "rankings", "my-awards", "editor", "editor-picked", "home-edited", "restart-home", "restart-main"];

    private const string FirstRun = """
        wait-visible //VisitorButton 30
        click //VisitorButton
        wait-event HttpLogin 30
        wait-visible //ChooseGradeModal/Grades/Grade3 30
        click //ChooseGradeModal/Grades/Grade3
        click //ChooseGradeModal/Buttons/OkButton
        wait-visible //VideoModal/XButton 30
        key Escape
        wait-visible //MainViewUI/ShopButton 30
        click //MainViewUI/ShopButton
        wait-visible //MainShopViewUI/GradeTabs/Grade1 30
        wait-idle 30
        dump-tree shop-before.json
        screenshot shop.png
        click //MainShopViewUI/PropPanel/Row/Prop1
        wait-visible //InputModal/Input 10
        click //InputModal/Input
        key End
        key Backspace
        type //InputModal/Input 5
        screenshot shop-quantity.png
        click //InputModal/Buttons/OkButton
        wait-event HttpBuyProp 10
        wait-idle 20
        dump-tree shop-after.json
        screenshot shop-bought.png
        # The purchase notice closes by itself.
        sleep 2.5
        click //MainShopViewUI/Courses/Viewport/Content/Course31
        wait-visible //CommonModal/Buttons/OkButton 10
        click //CommonModal/Buttons/OkButton
        wait-event HttpBuyCourse 10
        wait-idle 20
        dump-tree shop-course.json
        screenshot shop-course.png
        sleep 2.5
        click //MainShopViewUI/XButton
        wait-visible //MainViewUI/MessageBoxButton 30
        click //MainViewUI/MessageBoxButton
        wait-visible //MessageBoxModal/Buttons/OkButton 10
        wait-idle 20
        dump-tree messages.json
        screenshot messages.png
        click //MessageBoxModal/Buttons/OkButton
        wait-visible //MainViewUI/AwardButton 30
        click //MainViewUI/AwardButton
        wait-visible //Top10Modal/Tabs/MyAwardButton 10
        wait-idle 20
        screenshot rankings.png
        click //Top10Modal/Tabs/MyAwardButton
        wait-event HttpMyAward 10
        wait-idle 20
        dump-tree my-awards.json
        screenshot my-awards.png
        click //Top10Modal/Buttons/OkButton
        click //MainViewUI/HomeButton
        wait-visible //MainHomeLandViewUI/PlayerPanel/EditButton 30
        click //MainHomeLandViewUI/PlayerPanel/EditButton
        wait-visible //UploadModal/Input 10
        click //UploadModal/Input
        key End
        key Backspace
        key Backspace
        key Backspace
        key Backspace
        key Backspace
        key Backspace
        key Backspace
        key Backspace
        type //UploadModal/Input 星星Kid
        wait-idle 10
        screenshot editor.png
        click //UploadModal/Buttons/OkButton
        wait-event HttpUpdateNickname 10
        wait-visible //MainHomeLandViewUI/PlayerPanel/EditButton 30
        click //MainHomeLandViewUI/PlayerPanel/EditButton
        wait-visible //UploadModal/Avatar/UploadImage 10
        click //UploadModal/Avatar/UploadImage
        wait-idle 10
        screenshot editor-picked.png
        click //UploadModal/Avatar/UploadButton
        wait-event HttpUploadAvatar 10
        wait-visible //MainHomeLandViewUI/PlayerPanel/EditButton 30
        wait-idle 30
        screenshot home-edited.png
        quit
        """;

    private const string Restart = """
        wait-visible //MainViewUI/HomeButton 30
        wait-idle 30
        screenshot restart-main.png
        click //MainViewUI/HomeButton
        wait-visible //MainHomeLandViewUI/PlayerPanel/EditButton 30
        wait-idle 30
        dump-tree restart-home.json
        screenshot restart-home.png
        quit
        """;

    [Fact]
    public async Task Shop_messages_rankings_and_a_new_profile_that_survives_a_restart()
    {
        var work = Path.Combine(Path.GetTempPath(), "mengbao-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var (config, httpConfig) = LocalPorts.Write(work);
        File.WriteAllText(Path.Combine(work, "first.txt"), FirstRun);
        File.WriteAllText(Path.Combine(work, "restart.txt"), Restart);
        string[] common = ["--config", config, "--http-config", httpConfig, "--log", "--photo", Avatar];

        var first = ProgramRun.Start(display, work, [.. common, "--script", "first.txt"]);
        Assert.True(first.ExitCode == 0, first.Output);

        // Five of prop 2: five more in stock, five prices fewer coins.
        var before = UiTree.Load(Path.Combine(work, "shop-before.json"));
        var after = UiTree.Load(Path.Combine(work, "shop-after.json"));
        const string stock = "//MainShopViewUI/PropPanel/Row/Prop1/Count";
        const string coins = "//MainShopViewUI/CoinRightTextBox/CoinRightText";
        Assert.Equal(Number(before, stock) + 5, Number(after, stock));
        var spent = Number(before, coins) - Number(after, coins);
        Assert.True(spent > 0 && spent % 5 == 0, $"coins went from {before.TextOf(coins)} to {after.TextOf(coins)}");

        var course = UiTree.Load(Path.Combine(work, "shop-course.json"));
        Assert.True(course.Shown($"//MainShopViewUI/Courses/Viewport/Content/Course{CourseId}/Bought"));
        Assert.True(UiTree.Load(Path.Combine(work, "messages.json")).Shown("//MessageBoxModal/Messages/Viewport/Content/MessageItem/ContentText"));
        Assert.Contains("星期一", UiTree.Load(Path.Combine(work, "my-awards.json")).TextOf("//Top10Modal/MyAwardContainer/MyAwardInfoText"));
        Assert.Equal(0, Magenta(Path.Combine(work, "editor.png")));
        Assert.True(Magenta(Path.Combine(work, "editor-picked.png")) > 500, "the picked picture is not shown in the editor");

        var restart = ProgramRun.Start(display, work, [.. common, "--script", "restart.txt"]);
        Assert.True(restart.ExitCode == 0, restart.Output);
        var home = UiTree.Load(Path.Combine(work, "restart-home.json"));
        Assert.Equal(Nickname, home.TextOf("//MainHomeLandViewUI/PlayerPanel/PlayerHeadController/NicknameText"));
        Assert.True(Magenta(Path.Combine(work, "restart-home.png")) > 500, "the home land does not show the uploaded avatar");
        Assert.True(Magenta(Path.Combine(work, "restart-main.png")) > 500, "the main view's player card does not show the uploaded avatar");

        // The capture view's bank list (the pet's courses over HTTP) holds the course bought in the shop.
        var banks = await BanksOf(work, httpConfig, DeviceIdOf(Path.Combine(work, "data", "Mengbao", "default", "client.log")), CoursePet);
        Assert.Contains(banks, b => (int)b!["id"]! == CourseId);

        foreach (var screen in Screens)
        {
            var file = Path.Combine(work, screen + ".png");
            Assert.True(File.Exists(file), $"{screen} was not captured");
            Assert.True(Picture.DistinctColours(file) > 8, $"{screen} looks blank");
        }
        Directory.Delete(work, recursive: true);
    }

    private static int Number(UiTree tree, string path) => int.Parse(tree.TextOf(path)!, System.Globalization.CultureInfo.InvariantCulture);

    // Pixels of the test avatar's colour (#C0157E), which no picture of the game uses.
    private static int Magenta(string png)
    {
        using var stream = File.OpenRead(png);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        var count = 0;
        for (var i = 0; i + 2 < image.Data.Length; i += 3)
            if (Math.Abs(image.Data[i] - 0xC0) < 8 && Math.Abs(image.Data[i + 1] - 0x15) < 8 && Math.Abs(image.Data[i + 2] - 0x7E) < 8) count++;
        return count;
    }

    private static string DeviceIdOf(string log) =>
        DeviceId().Match(File.ReadAllText(log)) is { Success: true } m ? m.Groups[1].Value : throw new InvalidOperationException("no login in the client log");

    [GeneratedRegex("\"deviceId\":\"([^\"]+)\"")]
    private static partial Regex DeviceId();

    // Runs the server on the program's data, logs the same visitor in and reads the pet's bank list.
    private static async Task<JsonArray> BanksOf(string work, string httpConfig, string deviceId, int pet)
    {
        var api = JsonNode.Parse(File.ReadAllText(httpConfig))!;
        var baseUrl = (string)api["BaseUrl"]!;
        var port = new Uri(baseUrl).Port;
        string PathOf(int type) => (string)api["ApiList"]!.AsArray().First(a => (int)a!["Type"]! == type)!["Path"]!;
        var server = Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(ProgramRun.ProgramFolder()))!, "Mengbao.Server",
            Path.GetFileName(ProgramRun.ProgramFolder()), "Mengbao.Server.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { server, "--data", Path.Combine(work, "data", "Mengbao", ".server"), "--http-port", port.ToString(), "--hall-port", "0" })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            async Task<JsonNode> Post(int type, object body, string? token)
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, baseUrl + "/" + PathOf(type))
                {
                    Content = new StringContent(System.Text.Json.JsonSerializer.Serialize(body), Encoding.ASCII, "application/json"),
                };
                request.Headers.Add("os", "1");
                request.Headers.Add("version", "3.2");
                if (token != null) request.Headers.Add("token", token);
                using var response = await http.SendAsync(request);
                return (await response.Content.ReadFromJsonAsync<JsonNode>())!;
            }
            JsonNode? login = null;
            for (var attempt = 0; attempt < 100 && login == null; attempt++)
            {
                try
                {
                    login = await Post(Login, new { type = "visitor", deviceId }, null);
                }
                catch (HttpRequestException)
                {
                    await Task.Delay(200);
                }
            }
            Assert.True(login is not null && (int)login["code"]! == 200, $"the server did not answer: {login}");
            var banks = await Post(GetBabyCourseList, new { mengbaoId = pet }, (string)login!["data"]!["token"]!);
            return banks["data"]!.AsArray();
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }
}
