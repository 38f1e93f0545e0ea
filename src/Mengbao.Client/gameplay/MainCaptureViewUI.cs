using Mengbao.Client.UI;

namespace Mengbao.Client.Gameplay;

/// <summary>The capture view. Its behaviour is built with its screen; until then it opens as a plain view.</summary>
[Bind]
public class MainCaptureViewUI : BaseUI;
