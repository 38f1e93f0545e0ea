using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;

namespace Mengbao.Client.Session;

/// <summary>The profile editing dialog (nickname and avatar). Its behaviour is built with its screen; until then it opens as a plain view.</summary>
[Bind]
public class UploadModal : CommonModal;
