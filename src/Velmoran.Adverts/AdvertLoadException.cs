namespace Velmoran.Adverts;

/// <summary>A provider has no advert to give, and says why.</summary>
public sealed class AdvertLoadException : Exception
{
    public AdvertLoadException()
    {
    }

    public AdvertLoadException(string message)
        : base(message)
    {
    }

    public AdvertLoadException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
