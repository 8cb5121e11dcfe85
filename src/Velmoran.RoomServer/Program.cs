using Velmoran.RoomServer.Hosting;

await using var server = RoomServerHost.Create(args);
try
{
    await server.StartAsync();
}
catch (Exception e)
{
    Console.Error.WriteLine($"The room service could not start: {e.Message}");
    return 1;
}
Console.Error.WriteLine($"Room service listening on {server.Address}");
await server.WaitForShutdownAsync();
return 0;
