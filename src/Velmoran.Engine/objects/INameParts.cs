namespace Velmoran.Engine;

/// <summary>
/// The parts an object's name is made of (<see cref="ScreenObject.NameFrom"/>): the name is joined
/// from them only when it is read, so an object renamed often and read seldom costs few strings.
/// </summary>
public interface INameParts
{
    /// <summary>The name the parts make as they stand now.</summary>
    string JoinName();
}
