/*
 * Tests the advert library without a game, a screen or a real advert service. A fake provider
 * answers the loads, and a plain queue stands in for the post, so a test decides when an answer
 * arrives and when its notification runs. The house adverts are tested against real files in a
 * temporary folder, which the test rewrites between fetches to bring on each kind of failure.
 */
using Velmoran.Adverts;

namespace Velmoran.Game.Tests.Adverts;

/// <summary>The advert client library on its own: identifiers, the life of an interstitial, the house adverts' list.</summary>
public class AdvertClientTests
{
    /// <summary>
    /// A valid pair: 16 publisher digits and 10 more, parted by '~' for the application and by '/'
    /// for the unit. The two share the publisher digits, and the malformed cases below each depart
    /// from this pair in one respect.
    /// </summary>
    private const string App = "ca-app-pub-4417093605218836~2093718461";
    private const string Unit = "ca-app-pub-4417093605218836/7306251948";

    [Theory]
    [InlineData(App, Unit, null)]
    [InlineData("ca-app-pub-441709360521883~2093718461", Unit, "application identifier")]
    [InlineData("ca-app-pub-44170936052188360~2093718461", Unit, "application identifier")]
    [InlineData("ca-app-pub-4417093605218836~209371846", Unit, "application identifier")]
    [InlineData("ca-app-pub-4417093605218836/2093718461", Unit, "application identifier")]
    [InlineData("ca-app-pub-4417093605218836~2093718461\n", Unit, "application identifier")]
    [InlineData(" ca-app-pub-4417093605218836~2093718461", Unit, "application identifier")]
    [InlineData("ca-app-pub-441709360521883\u0664~2093718461", Unit, "application identifier")]
    [InlineData(App, "ca-app-pub-4417093605218836~7306251948", "unit identifier")]
    [InlineData(App, "ca-app-pub-4417093605218836/730625194", "unit identifier")]
    [InlineData(App, "ca-app-pub-9417093605218836/7306251948", "publisher")]
    [InlineData(App, null, "unit identifier")]
    public void Identifiers_are_held_to_their_forms(string? application, string? unit, string? problem)
    {
        // A null result means that both identifiers are accepted; otherwise the text names the
        // part at fault. The cases include a trailing line feed, which a pattern ending in $ would
        // let through, and U+0664, a digit outside ASCII, which \d matches in .NET by default.
        var found = AdvertIdentifiers.Problem(application, unit);
        if (problem is null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.Contains(problem, found, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Notifications_come_through_the_post_and_a_destroyed_advert_never_reports_its_load()
    {
        var posted = new Queue<Action>();
        // With Hold set, the loads stay unanswered until Deliver, which leaves time to destroy the
        // first advert while its load is still under way.
        var provider = new FakeAdvertProvider { Hold = true };
        var client = new AdvertClient(provider, new NoDisplay(), posted.Enqueue, _ => { });
        client.Initialize(App);
        var first = client.CreateInterstitial(Unit);
        var second = client.CreateInterstitial(Unit);
        var heard = new List<string>();
        first.Loaded += (_, _) => heard.Add("first loaded");
        second.Loaded += (_, _) => heard.Add("second loaded");

        first.Load(new AdvertRequest(["game"], false));
        second.Load(new AdvertRequest(["game"], false));
        first.Destroy();
        // One delivery for each of the two loads. Even then nothing is heard, because the
        // notifications wait in the queue until the loop below runs them, as a game would on its
        // own thread.
        provider.Deliver();
        provider.Deliver();
        Assert.Empty(heard);

        while (posted.TryDequeue(out var work))
        {
            work();
        }

        Assert.Equal(["second loaded"], heard);
        Assert.False(first.IsLoaded());
        Assert.True(second.IsLoaded());
    }

    [Fact]
    public void The_client_refuses_a_malformed_application_identifier_and_an_uninitialised_client_fails_its_loads()
    {
        var posted = new Queue<Action>();
        var client = new AdvertClient(new FakeAdvertProvider(), new NoDisplay(), posted.Enqueue, _ => { });
        // The refused call leaves the client uninitialised, which the rest of the test relies on.
        Assert.Throws<ArgumentException>(() => client.Initialize("ca-app-pub-1~2"));

        var advert = client.CreateInterstitial(Unit);
        string? failure = null;
        advert.FailedToLoad += (_, e) => failure = e.Message;
        advert.Load(new AdvertRequest([], null));
        // Dequeue throws on an empty queue, so this also checks that the failure was posted by the
        // time Load returned. Load itself does not throw; the reason arrives only through
        // FailedToLoad.
        posted.Dequeue()();

        Assert.Equal("the advert client is not initialised", failure);
    }

    [Fact]
    public async Task The_house_adverts_come_in_turn_and_a_missing_list_or_picture_is_a_failed_load_that_says_so()
    {
        var folder = Directory.CreateTempSubdirectory("velmoran-adverts-").FullName;
        try
        {
            var list = Path.Combine(folder, HouseAdverts.ListFileName);
            var request = new AdvertRequest(["game"], false);
            var missing = await Assert.ThrowsAsync<AdvertLoadException>(() => new HouseAdverts(list, folder).FetchAsync(Unit, request, default));
            Assert.Contains("cannot be read", missing.Message, StringComparison.Ordinal);

            await File.WriteAllTextAsync(list, """
                [{"id":"a","title":"A","address":"https://quillbarrow.games/a","picture":"pa","width":1280,"height":720},
                 {"id":"b","title":"B","address":"https://quillbarrow.games/b","picture":"pb","width":1280,"height":720}]
                """);
            // Only the first advert gets a picture file. A single byte is enough, since the fetch
            // succeeds without the content being a real image.
            await File.WriteAllBytesAsync(Path.Combine(folder, "pa.png"), [1]);
            var house = new HouseAdverts(list, folder);
            Assert.Equal("a", (await house.FetchAsync(Unit, request, default)).Id);
            var noPicture = await Assert.ThrowsAsync<AdvertLoadException>(() => house.FetchAsync(Unit, request, default));
            Assert.Contains("pb.png is missing", noPicture.Message, StringComparison.Ordinal);
            // The failed fetch of b still used up its turn, so the order is a, b (failed), then a
            // again as the list wraps round.
            Assert.Equal("a", (await house.FetchAsync(Unit, request, default)).Id);

            // The same HouseAdverts object meets the changed file, so the list has to be read
            // again after a change. An address with a script scheme fails the load.
            await File.WriteAllTextAsync(list, """[{"id":"a","title":"A","address":"javascript:alert(1)","picture":"pa","width":1280,"height":720}]""");
            await Assert.ThrowsAsync<AdvertLoadException>(() => house.FetchAsync(Unit, request, default));
            await File.WriteAllTextAsync(list, "[{");
            var damaged = await Assert.ThrowsAsync<AdvertLoadException>(() => house.FetchAsync(Unit, request, default));
            Assert.Contains("is not understood", damaged.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Runs when an assertion fails too, so no folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Fills the display the client's constructor asks for. It calls neither closed nor followed,
    /// which is enough here because no test shows an advert.
    /// </summary>
    private sealed class NoDisplay : IAdvertDisplay
    {
        public void Show(AdvertCreative creative, Action closed, Action followed)
        {
        }
    }
}
