using Microsoft.Extensions.Hosting;

namespace Mengbao.Server.Http;

/// <summary>
/// Leaves process signals to whoever hosts the server: the web host must not take Ctrl+C or
/// SIGTERM for itself, neither in the desktop program nor in the command-line server, whose
/// own cancellation stops it.
/// </summary>
internal sealed class EmbeddedHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
