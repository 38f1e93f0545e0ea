using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Client.UI.Widgets;

/// <summary>Two pages of text (main and capture) with a button on each that shows the other. Main thread only.</summary>
public class TextDisplay : Component
{
    public string MainText = "";

    public string CaptureText = "";

    public GameObject? Main;

    public GameObject? Capture;

    public Button? CaptureButton;

    public Button? MainButton;

    public Text? MainMessage;

    public Text? CaptureMessage;

    // Wired when the object starts, after a view's set-up has reset its buttons' listeners.
    protected override void Start()
    {
        ShowMain();
        MainButton?.OnClick.AddListener(ShowCapture);
        CaptureButton?.OnClick.AddListener(ShowMain);
    }

    public void ShowMain()
    {
        if (MainMessage != null) MainMessage.Value = MainText;
        Main?.SetActive(true);
        Capture?.SetActive(false);
    }

    public void ShowCapture()
    {
        if (CaptureMessage != null) CaptureMessage.Value = CaptureText;
        Capture?.SetActive(true);
        Main?.SetActive(false);
    }
}
