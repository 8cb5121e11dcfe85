namespace Velmoran.Art;

/// <summary>
/// The menu tune, written for this game: sixteen bars of a jig in D minor, six eighths a bar. Each bar
/// gives its chord and its melody as note:eighths ("R" rests). It ends on a rest, so the loop rejoins
/// the first bar cleanly.
/// </summary>
internal static class ShantyScore
{
    public const int EighthsPerBar = 6;

    public static readonly (string Chord, string Melody)[] Bars =
    [
        ("Dm", "A4:2 D5:1 D5:2 E5:1"),
        ("Dm", "F5:2 E5:1 D5:2 A4:1"),
        ("C", "G4:2 C5:1 C5:2 D5:1"),
        ("C", "E5:3 C5:2 G4:1"),
        ("Dm", "A4:2 D5:1 D5:2 E5:1"),
        ("Dm", "F5:2 G5:1 A5:2 F5:1"),
        ("A", "E5:2 C#5:1 A4:2 C#5:1"),
        ("A", "E5:3 A4:3"),
        ("F", "A5:2 G5:1 F5:2 C5:1"),
        ("C", "E5:2 D5:1 C5:2 E5:1"),
        ("Dm", "F5:2 E5:1 D5:2 F5:1"),
        ("A", "E5:2 C#5:1 A4:3"),
        ("Dm", "D5:2 F5:1 A5:2 F5:1"),
        ("C", "G5:2 E5:1 C5:2 E5:1"),
        ("A", "A4:2 C#5:1 E5:2 C#5:1"),
        ("Dm", "D5:3 R:3"),
    ];

    /// <summary>The chord's tones as note numbers (60 is middle C), root first, in the octave below middle C.</summary>
    public static int[] Chord(string name) => name switch
    {
        "Dm" => [50, 53, 57],
        "C" => [48, 52, 55],
        "A" => [45, 49, 52],
        "F" => [53, 57, 60],
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "not a chord of the tune"),
    };

    /// <summary>A note name such as "C#5" as a note number, or -1 for a rest "R".</summary>
    public static int Note(string name)
    {
        if (name == "R")
        {
            return -1;
        }

        var steps = "C D EF G A B".IndexOf(name[0], StringComparison.Ordinal);
        var sharp = name[1] == '#' ? 1 : 0;
        var octave = name[^1] - '0';
        return 12 + (12 * octave) + steps + sharp;
    }

    public static double Frequency(int note) => 440 * Math.Pow(2, (note - 69) / 12.0);
}
