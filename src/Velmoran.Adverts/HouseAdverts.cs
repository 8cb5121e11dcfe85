using System.Text.Json;

namespace Velmoran.Adverts;

/// <summary>
/// The game's own adverts (for its other modes and screens), read from a list file among the game's
/// data files and shown with pictures of the game's art. Each fetch reads the list again and gives the
/// next advert in turn; a missing or damaged list, an empty one, or a picture whose file is missing is a
/// failed load that says so.
/// </summary>
public sealed class HouseAdverts : IAdvertProvider
{
    /// <summary>The list's file name among the data files.</summary>
    public const string ListFileName = "house-adverts.json";

    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };

    private readonly string _listFile;
    private readonly string? _pictureFolder;
    private int _next = -1;

    /// <param name="listFile">The list of adverts (a JSON array of id, title, address, picture, width and height).</param>
    /// <param name="pictureFolder">Where the pictures are, as NAME.png; null trusts the list.</param>
    public HouseAdverts(string listFile, string? pictureFolder)
    {
        _listFile = listFile;
        _pictureFolder = pictureFolder;
    }

    public async Task<AdvertCreative> FetchAsync(string unitId, AdvertRequest request, CancellationToken cancel)
    {
        var adverts = await ReadAsync(cancel).ConfigureAwait(false);
        if (adverts.Count == 0)
        {
            throw new AdvertLoadException($"no house advert to show: {_listFile} lists none");
        }

        var chosen = adverts[(int)((uint)Interlocked.Increment(ref _next) % (uint)adverts.Count)];
        if (_pictureFolder is not null && !File.Exists(Path.Combine(_pictureFolder, chosen.Picture + ".png")))
        {
            throw new AdvertLoadException($"the house advert {chosen.Id} has no picture: {Path.Combine(_pictureFolder, chosen.Picture + ".png")} is missing");
        }

        return new AdvertCreative(chosen.Id, chosen.Title, chosen.Address, chosen.Picture, chosen.Width, chosen.Height);
    }

    /// <summary>The adverts of the list file, each checked for its fields.</summary>
    public async Task<IReadOnlyList<HouseAdvert>> ReadAsync(CancellationToken cancel = default)
    {
        byte[] bytes;
        try
        {
            bytes = await File.ReadAllBytesAsync(_listFile, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AdvertLoadException($"no house adverts: {_listFile} cannot be read ({e.Message})", e);
        }

        List<HouseAdvert>? list;
        try
        {
            list = JsonSerializer.Deserialize<List<HouseAdvert>>(bytes, Json);
        }
        catch (JsonException e)
        {
            throw new AdvertLoadException($"no house adverts: {_listFile} is not understood ({e.Message})", e);
        }

        foreach (var advert in list ?? [])
        {
            if (advert is null || string.IsNullOrWhiteSpace(advert.Id) || string.IsNullOrWhiteSpace(advert.Picture)
                || advert.Width <= 0 || advert.Height <= 0 || !IsWebAddress(advert.Address))
            {
                throw new AdvertLoadException($"no house adverts: {_listFile} has an entry without an id, a picture, a size or a web address ({advert?.Id ?? "null"})");
            }
        }

        return list ?? [];
    }

    private static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https";
}
