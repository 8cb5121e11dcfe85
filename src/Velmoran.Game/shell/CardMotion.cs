namespace Velmoran.Game;

/// <summary>How a card travels to the place its pile gives it: not at all (it jumps), at the normal pace, or fast.</summary>
public enum CardMotion
{
    Off = 0,
    Normal = 1,
    Fast = 2,
}
