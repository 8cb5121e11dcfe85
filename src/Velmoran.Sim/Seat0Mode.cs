namespace Velmoran.Sim;

/// <summary>Who plays seat 0 in a simulated game.</summary>
public enum Seat0Mode
{
    /// <summary>The seat's turn timer: it acts only when its time runs out (the games recorded before the pointer player).</summary>
    Timer,

    /// <summary><see cref="Velmoran.Game.Seat0PointerPlayer"/>: taps and drags at layout positions, through the engine's pointer input.</summary>
    Pointer,

    /// <summary>A computer seat of the table, of the level the run names (<see cref="SimCrew.Seat0Level"/>).</summary>
    Computer,
}
