using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Client.UI.Modals;

/// <summary>A one-line text item of a list: the filler sets <see cref="Message"/> and <see cref="Index"/>, then calls <see cref="Setup"/>.</summary>
public class SingleTextController : Component
{
    public string Message = "";

    public int Index;

    /// <summary>Whatever record the list attaches to the item (a question, for example).</summary>
    public object? Data;

    public Text? Text;

    public void Setup()
    {
        if (Text != null) Text.Value = Message ?? "";
    }
}
