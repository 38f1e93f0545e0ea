using Mengbao.Client.UI;

namespace Mengbao.Client.Session;

/// <summary>The parental question gate. Its behaviour is built with its screen; until then it opens as a plain view.</summary>
[Bind]
public class ParentalAnswerUI : BaseUI;
