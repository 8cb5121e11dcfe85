namespace Velmoran.Game;

/// <summary>Seconds a state allows: the lay-off state, the offer to buy, and every other state.</summary>
public readonly record struct TimerLengths(int Other, int Layoff, int AskForExtra)
{
    public int For(int targetState) => targetState switch
    {
        TableController.LAYOFF => Layoff,
        TableController.ASKFOREXTRA => AskForExtra,
        _ => Other,
    };
}
