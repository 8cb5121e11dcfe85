namespace Velmoran.Game;

// The seven contracts and the per-seat target suits of the computer seats.
public abstract partial class TableController
{
    /// <summary>A group of cards of one rank.</summary>
    public const int SET = 1;

    /// <summary>A group of consecutive ranks in one suit.</summary>
    public const int RUN = 2;

    /// <summary>
    /// The contract table: row k is contract k; columns are the kind and least length of group 0, then
    /// the kind and least length of group 1.
    /// </summary>
    public readonly int[,] meldPattern = (int[,])Contracts.Clone();

    /// <summary>The contract table every table starts from (see <see cref="meldPattern"/>), for those who read a contract by its number alone.</summary>
    private static readonly int[,] Contracts =
    {
        { SET, 3, SET, 3 },
        { RUN, 3, RUN, 3 },
        { SET, 3, RUN, 3 },
        { SET, 4, SET, 4 },
        { RUN, 4, RUN, 4 },
        { SET, 4, RUN, 4 },
        { SET, 3, RUN, 7 },
    };

    /// <summary>The contract being played, 0 to 6 (shown as 1 to 7).</summary>
    public int currentMeldTask;

    /// <summary>Per seat, the suits its group 0 and group 1 aim at when they are runs; drawn at every deal.</summary>
    public int[,] targetType = new int[4, 2];

    /// <summary>The kind of contract group <paramref name="group"/> in the current contract.</summary>
    public int GroupKind(int group) => meldPattern[currentMeldTask, 2 * group];

    /// <summary>The least length of contract group <paramref name="group"/> in the current contract.</summary>
    public int GroupLength(int group) => meldPattern[currentMeldTask, (2 * group) + 1];

    /// <summary>The kind of group <paramref name="group"/> of contract <paramref name="contract"/> (0 to 6), as every table starts.</summary>
    public static int ContractKind(int contract, int group) => Contracts[contract, 2 * group];

    /// <summary>The least length of group <paramref name="group"/> of contract <paramref name="contract"/>, as every table starts.</summary>
    public static int ContractLength(int contract, int group) => Contracts[contract, (2 * group) + 1];

    /// <summary>Draws a seat's two target suits; the second is drawn again until it differs from the first.</summary>
    protected void drawTargetSuits(int seat)
    {
        targetType[seat, 0] = Random.Range(1, 5);
        do
        {
            targetType[seat, 1] = Random.Range(1, 5);
        }
        while (targetType[seat, 1] == targetType[seat, 0]);
    }
}
