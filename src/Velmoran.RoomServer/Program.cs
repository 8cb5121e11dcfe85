using Velmoran.RoomServer.Hosting;

// Settings that cannot be served (a port out of range, an address that does not parse, a port taken)
// fail in building the service as well as in starting it: either way one line and exit code 1. A
// service that failed to start is not stopped as well: the process ends, and the cluster's half-made
// member would only log its stop's warnings after that line.
RoomServerInstance? server = null;
try
{
    server = RoomServerHost.Create(args);
    await server.StartAsync();
}
catch (Exception e)
{
    Console.Error.WriteLine($"The room service could not start: {e.Message}");
    return 1;
}
await using (server)
{
    Console.Error.WriteLine($"Room service listening on {server.Address}");
    Console.Error.WriteLine(server.CapLine);
    if (server.AdminAddress is { } admin)
    {
        Console.Error.WriteLine($"Admin endpoint on {admin} (token required)");
    }
    await server.WaitForShutdownAsync();
}
return 0;
