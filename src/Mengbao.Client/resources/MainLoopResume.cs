using System.Runtime.CompilerServices;

namespace Mengbao.Client.Resources;

/// <summary>
/// Awaiting it moves the rest of an async routine onto the main loop: the continuation is posted to the
/// engine's main-loop context and runs at its next drain (a later frame). Without a context it goes on
/// where it is.
/// </summary>
internal readonly struct MainLoopResume(SynchronizationContext? mainLoop) : INotifyCompletion
{
    public MainLoopResume GetAwaiter() => this;

    public bool IsCompleted => mainLoop == null;

    public void OnCompleted(Action continuation) => mainLoop!.Post(static c => ((Action)c!)(), continuation);

    public void GetResult()
    {
    }
}
