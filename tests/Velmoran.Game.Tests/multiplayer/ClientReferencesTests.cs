using System.Text.Json;

namespace Velmoran.Game.Tests.Multiplayer;

/// <summary>
/// The game and the room service's client library reach the service only over the wire: what either
/// project restores (its own references and everything they bring, as project.assets.json lists them)
/// holds neither the service, nor ASP.NET Core's web host, nor the Orleans runtime, nor the service's
/// database clients.
/// </summary>
public sealed class ClientReferencesTests
{
    // The SignalR client and the connection packages under it ship apart from the web host; every other
    // package of that name is the host's.
    private static readonly HashSet<string> SignalRClient =
    [
        "Microsoft.AspNetCore.SignalR.Client", "Microsoft.AspNetCore.SignalR.Client.Core", "Microsoft.AspNetCore.SignalR.Common",
        "Microsoft.AspNetCore.SignalR.Protocols.Json", "Microsoft.AspNetCore.SignalR.Protocols.MessagePack",
        "Microsoft.AspNetCore.Http.Connections.Client", "Microsoft.AspNetCore.Http.Connections.Common",
        "Microsoft.AspNetCore.Connections.Abstractions",
    ];

    private const string WebHost = "Microsoft.AspNetCore.App";

    // The wire records' grain-call attributes, and nothing of Orleans that runs.
    private const string OrleansAttributes = "Microsoft.Orleans.Serialization.Abstractions";

    [Theory]
    [InlineData("Velmoran.Game")]
    [InlineData("Velmoran.Net")]
    public void Reaches_neither_the_service_nor_its_web_host_nor_orleans(string project)
    {
        var libraries = Restored(project);

        // The file lists the whole closure: the client the project talks through is there.
        Assert.Contains(libraries, l => l.Name == "Microsoft.AspNetCore.SignalR.Client");
        var serverSide = libraries.Where(IsServerSide).Select(l => l.Name + (l.Frameworks.Contains(WebHost) ? " (" + WebHost + ")" : "")).ToList();
        Assert.True(serverSide.Count == 0, $"{project} reaches {string.Join(", ", serverSide)}");
    }

    private static bool IsServerSide(Library library) =>
        library.Frameworks.Contains(WebHost)
        || library.Name == "Velmoran.RoomServer"
        || (library.Name.StartsWith("Microsoft.AspNetCore.", StringComparison.Ordinal) && !SignalRClient.Contains(library.Name))
        || (library.Name.StartsWith("Microsoft.Orleans.", StringComparison.Ordinal) && library.Name != OrleansAttributes)
        || library.Name.StartsWith("Npgsql", StringComparison.Ordinal)
        || library.Name.StartsWith("StackExchange.Redis", StringComparison.Ordinal);

    /// <summary>The project itself (named by its framework references) and every package and project its restore resolved.</summary>
    private static List<Library> Restored(string project)
    {
        var path = Path.Combine(Repository.Root, "src", project, "obj", "project.assets.json");
        Assert.True(File.Exists(path), $"{path} is missing: restore {project} first");
        using var assets = JsonDocument.Parse(File.ReadAllText(path));
        var root = assets.RootElement;
        var own = root.GetProperty("project").GetProperty("frameworks").EnumerateObject()
            .SelectMany(f => f.Value.TryGetProperty("frameworkReferences", out var refs) ? refs.EnumerateObject().Select(r => r.Name) : []);
        var libraries = new List<Library> { new(project, [.. own]) };
        foreach (var target in root.GetProperty("targets").EnumerateObject())
        {
            foreach (var entry in target.Value.EnumerateObject())
            {
                var frameworks = entry.Value.TryGetProperty("frameworkReferences", out var refs) ? refs.EnumerateArray().Select(r => r.GetString()!).ToArray() : [];
                libraries.Add(new Library(entry.Name[..entry.Name.IndexOf('/')], frameworks));
            }
        }

        return libraries;
    }

    private sealed record Library(string Name, string[] Frameworks);
}
