using Velmoran.Engine;
using Velmoran.Game;

namespace Velmoran.Tutorial;

/// <summary>The game as the tour plays it: the main screen with a stored player name, a seeded table and no adverts.</summary>
internal sealed class TourScene
{
    public const string PlayerName = "Matey";

    public TourScene(ulong seed, IAudioOutput audio)
    {
        var store = new MemorySettingsStore();
        store.SetString(StatisticsKeys.PlayerName, PlayerName);
        Log = new MemoryLog();
        Scene = new Scene(new Platform { Settings = store, Log = Log, Audio = audio, Today = () => new DateOnly(2026, 12, 24) });
        Screen = MainScreen.Build(Scene, new MainScreenOptions
        {
            Random = new SeededRandom(seed),
            Table = new TableScreenOptions { Random = new SeededRandom(seed) },
        });
        Tour = new TutorialTour(Scene, Screen);
    }

    public Scene Scene { get; }

    public MainScreen Screen { get; }

    public TutorialTour Tour { get; }

    public MemoryLog Log { get; }

    /// <summary>The first seed from <paramref name="first"/> on whose table the tour goes as planned, with why the others did not.</summary>
    public static ulong FindSeed(ulong first, int tries, Action<string> say)
    {
        for (var seed = first; seed < first + (ulong)tries; seed++)
        {
            var tour = new TourScene(seed, new SilentAudio()).Tour;
            if (tour.RunHeadless())
            {
                return seed;
            }

            say($"seed {seed}: {tour.Failure ?? "the tour did not end"}");
        }

        throw new InvalidOperationException($"no seed from {first} to {first + (ulong)tries - 1} plays the tour as planned");
    }
}
