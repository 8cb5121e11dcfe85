namespace Velmoran.RoomServer.Hosting;

/// <summary>
/// The console's lines without log scopes. The service prints none, but a provider that takes scopes
/// makes every open connection keep the scopes the server and the hub open for it (and a copy of its
/// execution context each) for as long as it lasts; through this wrapper the console never gets them.
/// </summary>
public sealed class ScopelessLoggerProvider(ILoggerProvider inner) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => inner.CreateLogger(categoryName);

    public void Dispose() => inner.Dispose();
}
