namespace Velmoran.Adverts;

/// <summary>The failed-to-load notification's data: why no advert came.</summary>
public sealed class AdvertFailedEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
