namespace Mengbao.Client.UI;

/// <summary>Fixed message texts that several screens show in modals.</summary>
public static class ModalDefs
{
    public const string ReLogin = "请重新登录";
    public const string ParentLogin = "请使用在Vardelbrook公众号绑定过宝贝号的微信登录";
    public const string BuyMessage = "请输入购买数量:";
    public const string BuyCourse = "确定购买";
    public const string UploadMessage = "请输入新的昵称:";
    public const string UploadImageTip = "请先点击图片框选择头像，然后点击上传";
    public const string UploadNicknameTip = "昵称不能为空";
    public const string WaitOpponentQuestion = "对手正在出题";
    public const string SocketFatal = "请关闭app，重新启动游戏！";
    public const string NotReady = "这个玩法还在准备中，请稍后再来玩哦！";
    public const string LogoutQuestion = "确定要退出登录吗？";

    /// <summary>Title of a notice: something to read, neither good nor bad news.</summary>
    public const string NoticeTitle = "提示";

    /// <summary>Title of a question the child answers with OK or Cancel.</summary>
    public const string QuestionTitle = "请确认";

    /// <summary>Title of a hint or an explanation.</summary>
    public const string HintTitle = "小提示";
}
