using Microsoft.Extensions.Hosting;

namespace Nivra.Backend;

/// <summary>
/// Keeps the web host from taking over Ctrl+C and SIGTERM: inside the game those belong to the game, and the
/// executable's Program handles them itself.
/// </summary>
internal sealed class EmbeddedHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
