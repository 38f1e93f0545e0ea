using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;

namespace Mengbao.Client.Lobby;

/// <summary>The rankings. Its behaviour is built with its screen; until then it opens as a plain view.</summary>
[Bind]
public class Top10Modal : CommonModal;
