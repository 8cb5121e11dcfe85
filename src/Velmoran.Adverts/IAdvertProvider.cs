namespace Velmoran.Adverts;

/// <summary>
/// Where adverts come from: the game's own house adverts, or an advert network behind the same door.
/// A fetch may finish on any thread; the client hands its result to the game on the game's own thread.
/// </summary>
public interface IAdvertProvider
{
    /// <summary>
    /// One advert for the unit; it fails (with an <see cref="AdvertLoadException"/> or any other exception,
    /// whose message is passed on) when there is none to give.
    /// </summary>
    Task<AdvertCreative> FetchAsync(string unitId, AdvertRequest request, CancellationToken cancel);
}
