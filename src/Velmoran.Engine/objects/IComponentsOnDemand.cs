namespace Velmoran.Engine;

/// <summary>
/// A component that adds some of its object's other components only when something first asks for
/// them (<see cref="ScreenObject.OweComponents"/>): a look at the object's components, a search for a
/// component of a kind the object has not got yet, a hit test or an overlap query. A scene that nobody
/// draws or points at then never makes them.
/// </summary>
public interface IComponentsOnDemand
{
    /// <summary>
    /// Adds the owed components to the object (with <see cref="ScreenObject.AddComponent{T}"/>). Called
    /// on each such component of the object when its owed components are asked for; one that owes
    /// nothing adds nothing.
    /// </summary>
    void AddComponentsOnDemand();
}
