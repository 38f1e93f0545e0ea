using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Gameplay;

/// <summary>A pet card of the capture screen: the pet it stands for, its picture and its name plate, which the owner fills.</summary>
public class ActorBabyController : Component
{
    public BabyData? Data;

    public Image? Actor;

    public Image? Title;

    /// <summary>The card's own toggle; the capture screen groups the cards by it.</summary>
    public Toggle? Toggle => GetComponent<Toggle>();
}
