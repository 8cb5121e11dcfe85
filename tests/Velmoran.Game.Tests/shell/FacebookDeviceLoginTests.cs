/*
 * Drives FacebookDeviceLogin through its callbacks, against token files in temporary folders and a
 * fake Facebook server that SignInRig starts. A client is given its settings and log, then Init,
 * which picks up a kept token, and after that a login or a Graph request. Within turns a callback
 * into a task with a time limit, so a callback that never comes fails the test instead of hanging
 * it. The last test needs no client and covers only how a base address is parsed.
 */
using Velmoran.Social;

namespace Velmoran.Game.Tests.Shell;

/// <summary>The game's Facebook client on its own: the kept login's file, retries, the Graph address and the settings.</summary>
public class FacebookDeviceLoginTests
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Both ends are worked out once for the class, as Unix seconds. Thirty days and one minute
    /// leave enough distance from now that a slow run doesn't change which side they fall on.
    /// </summary>
    private static readonly long Future = DateTimeOffset.UtcNow.AddDays(30).ToUnixTimeSeconds();
    private static readonly long Past = DateTimeOffset.UtcNow.AddMinutes(-1).ToUnixTimeSeconds();

    /// <summary>
    /// Columns: what the case shows, the file's content (null for no file), its mode, whether the
    /// login is kept, and a part of the single log line expected (null for an empty log). The
    /// tokens share the prefix EAAB-kept so that the test can search the log for any of them.
    /// </summary>
    public static TheoryData<string, string?, UnixFileMode, bool, string?> KeptFiles => new()
    {
        { "a login with its end ahead", $$"""{"access_token":"EAAB-kept-0001","expires_at":{{Future}}}""", OwnerOnly, true, null },
        { "a login with no end", """{"access_token":"EAAB-kept-0002"}""", OwnerOnly, true, null },
        { "readable by the group", """{"access_token":"EAAB-kept-0003"}""", OwnerOnly | UnixFileMode.GroupRead, false, "could be read by other users" },
        { "readable by everyone", """{"access_token":"EAAB-kept-0004"}""", OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead, false, "could be read by other users" },
        { "expired", $$"""{"access_token":"EAAB-kept-0005","expires_at":{{Past}}}""", OwnerOnly, false, "has expired" },
        { "not JSON", "EAAB-kept-0006", OwnerOnly, false, "could not be understood" },
        { "no token", """{"expires_at":1}""", OwnerOnly, false, "could not be understood" },
        { "an end that is no time", """{"access_token":"EAAB-kept-0008","expires_at":"soon"}""", OwnerOnly, false, "could not be understood" },
        { "no file", null, OwnerOnly, false, null },
    };

    [Theory]
    [MemberData(nameof(KeptFiles))]
    public async Task A_kept_login_is_reused_at_start_only_from_a_file_of_its_owner_alone_that_holds_a_live_token(
        string what, string? content, UnixFileMode mode, bool kept, string? logged)
    {
        // Unix file modes can't be set on Windows, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var folder = Directory.CreateTempSubdirectory("velmoran-kept-");
        try
        {
            var path = Path.Combine(folder.FullName, FacebookSettings.TokenFileName);
            if (content is not null)
            {
                File.WriteAllText(path, content);
                // Set explicitly after writing, because the mode of a newly created file depends
                // on the umask of the process.
                File.SetUnixFileMode(path, mode);
            }

            var log = new ConcurrentLog();
            using var client = new FacebookDeviceLogin(new FacebookSettings { TokenPath = path }, log);
            await Within<bool>(done => client.Init(() => done(true), _ => { }));

            // A refused token doesn't make Init fail: the client is ready, just not logged in.
            Assert.True(client.IsInitialized, what);
            Assert.Equal(kept, client.IsLoggedIn);
            // A file that is refused is also deleted, so after Init it exists exactly when its
            // login was kept.
            Assert.Equal(kept, File.Exists(path));
            if (logged is null)
            {
                Assert.Empty(log.Lines);
            }
            else
            {
                Assert.Contains(logged, Assert.Single(log.Lines), StringComparison.Ordinal);
            }

            // The reason is logged but the token isn't, not even for the file whose whole content
            // is the token text.
            Assert.DoesNotContain(log.Lines, l => l.Contains("EAAB-kept", StringComparison.Ordinal));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task A_new_login_is_written_owner_only_over_a_wider_file_left_from_an_earlier_write()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        await using var rig = await SignInRig.StartAsync();
        Directory.CreateDirectory(Path.GetDirectoryName(rig.TokenPath)!);
        // The token goes through a .new file beside the final one. Writing into an existing file
        // keeps its mode, so this leftover, readable by everyone, would pass its wide mode on to
        // the token if it were simply reused.
        File.WriteAllText(rig.TokenPath + ".new", "left behind");
        File.SetUnixFileMode(rig.TokenPath + ".new", OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // The server is told of the confirmation before the login starts, so the login can finish
        // without a user.
        rig.Server.Confirm();
        using var client = new FacebookDeviceLogin(rig.Server.Settings(rig.TokenPath), new ConcurrentLog());
        await Within<bool>(done => client.Init(() => done(true), _ => { }));

        var result = await Within<LoginResult>(done => client.LogInWithReadPermissions(FacebookController.ReadPermissions, _ => { }, done));

        Assert.Null(result.Error);
        Assert.True(client.IsLoggedIn);
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(rig.TokenPath));
        Assert.Contains(FakeFacebook.AccessToken, File.ReadAllText(rig.TokenPath), StringComparison.Ordinal);
        // The temporary file must be gone, whether it was moved or removed.
        Assert.False(File.Exists(rig.TokenPath + ".new"));
    }

    /// <summary>
    /// Three tries in all. With 2 failures the answers are 503, 503, 200 and the login succeeds;
    /// with 3 the last try fails too and its status ends up in the error.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public async Task A_check_that_fails_on_the_way_is_tried_again_within_the_retry_count(int failures, bool loggedIn)
    {
        await using var rig = await SignInRig.StartAsync();
        // The server passes the number of the check, counted from 1.
        rig.Server.LoginStatus = n => n <= failures ? (503, "busy") : (200, FakeFacebook.TokenAnswer);
        using var client = new FacebookDeviceLogin(rig.Server.Settings(rig.TokenPath), new ConcurrentLog());
        await Within<bool>(done => client.Init(() => done(true), _ => { }));

        var result = await Within<LoginResult>(done => client.LogInWithReadPermissions(FacebookController.ReadPermissions, _ => { }, done));

        Assert.Equal(loggedIn, client.IsLoggedIn);
        Assert.Equal(loggedIn ? null : "the login check failed: Facebook answered 503 (ServiceUnavailable)", result.Error);
        // Two failures give min(3, 3) = 3 requests and three failures give min(4, 3) = 3, so the
        // client neither stops early nor tries a fourth time.
        Assert.Equal(Math.Min(failures + 1, 3), rig.Server.Count("POST /device/login_status"));
    }

    [Fact]
    public async Task The_game_is_told_it_is_hidden_before_the_code_and_shown_again_after_the_end_of_the_login()
    {
        await using var rig = await SignInRig.StartAsync();
        // Checks 1 and 2 are told to slow down and the third gets the token. This answer means
        // keep waiting, so the login must go on instead of ending with an error.
        rig.Server.LoginStatus = n => n < 3 ? (400, FakeFacebook.ErrorAnswer(17, 1349172, "Slow down")) : (200, FakeFacebook.TokenAnswer);
        using var client = new FacebookDeviceLogin(rig.Server.Settings(rig.TokenPath), new ConcurrentLog());
        // The callbacks may come from other threads, so their order is recorded in a concurrent
        // queue.
        var events = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var shownAgain = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await Within<bool>(done => client.Init(() => done(true), shown =>
        {
            events.Enqueue(shown ? "shown" : "hidden");
            if (shown)
            {
                // SetResult throws when called twice, so the game must be told it is shown just
                // once.
                shownAgain.SetResult();
            }
        }));

        LoginResult? result = null;
        client.LogInWithReadPermissions(FacebookController.ReadPermissions, p => events.Enqueue("code " + p.UserCode), r =>
        {
            events.Enqueue("end");
            result = r;
        });
        // Waiting for the login's own end would be too early, since shown comes after it. By now
        // result has been set.
        await shownAgain.Task.WaitAsync(FakeFacebook.Bound);

        Assert.Null(result!.Error);
        Assert.Equal(["hidden", "code " + FakeFacebook.UserCode, "end", "shown"], events);
        Assert.Equal(3, rig.Server.Count("POST /device/login_status"));
    }

    /// <summary>
    /// A leading slash makes no difference. A path that climbs out of the Graph folder or names
    /// another host must come back as an error without a request being sent, since a request would
    /// carry the user's token.
    /// </summary>
    [Theory]
    [InlineData("me?fields=name", true)]
    [InlineData("/me?fields=name", true)]
    [InlineData("../device/login", false)]
    [InlineData("https://elsewhere.example/me", false)]
    public async Task A_Graph_path_reaches_the_Graph_address_and_nothing_else(string path, bool sent)
    {
        await using var rig = await SignInRig.StartAsync();
        // Written before Init, which then finds the login in the file; no login request is needed
        // and the server's count starts at zero.
        SignInTests.WriteToken(rig.TokenPath, FakeFacebook.AccessToken);
        using var client = new FacebookDeviceLogin(rig.Server.Settings(rig.TokenPath), new ConcurrentLog());
        await Within<bool>(done => client.Init(() => done(true), _ => { }));

        var result = await Within<GraphResult>(done => client.Get(path, done));

        Assert.Equal(sent, result.Error is null);
        Assert.Equal(sent ? FakeFacebook.UserName : null, result.ResultDictionary.GetValueOrDefault("name"));
        // The total covers every request the server saw, so it also shows that Init made none for
        // the kept token.
        Assert.Equal(sent ? 1 : 0, rig.Server.Requests.Count);
    }

    [Theory]
    [InlineData("https://graph.facebook.com", "https://graph.facebook.com/")]
    [InlineData("http://127.0.0.1:5000/graph", "http://127.0.0.1:5000/graph/")]
    [InlineData("https://graph.facebook.com/v2.6/device/", "https://graph.facebook.com/v2.6/device/")]
    [InlineData("ftp://graph.facebook.com/", null)]
    [InlineData("graph.facebook.com", null)]
    [InlineData("https://graph.facebook.com/?debug=all", null)]
    public void A_base_address_is_an_http_address_that_paths_extend(string text, string? expected)
    {
        Assert.Equal(expected is not null, FacebookSettings.TryBaseAddress(text, out var address));
        Assert.Equal(expected, address?.AbsoluteUri);
    }

    /// <summary>
    /// Runs a callback-style call and waits for its answer, at most FakeFacebook.Bound.
    /// Continuations run asynchronously so that the rest of the test doesn't execute inside the
    /// client's callback. A second answer would make SetResult throw.
    /// </summary>
    private static async Task<T> Within<T>(Action<Action<T>> start)
    {
        var answered = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        start(answered.SetResult);
        return await answered.Task.WaitAsync(FakeFacebook.Bound);
    }
}
