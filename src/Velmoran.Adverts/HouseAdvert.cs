namespace Velmoran.Adverts;

/// <summary>One entry of the house adverts' list file.</summary>
public sealed record HouseAdvert(string Id, string Title, string Address, string Picture, int Width, int Height);
