using Velmoran.Load;

// A service that cannot be reached or started is one line and exit code 1, not a stack trace.
return await LoadOptions.Command(async options =>
{
    try
    {
        return options.Servers == 2 ? await KillRun.Execute(options)
            : options.SharedTables > 0 ? await SharedTableRun.Execute(options)
            : await LoadRun.Execute(options);
    }
    catch (Exception e) when (e is HttpRequestException or InvalidOperationException or TaskCanceledException)
    {
        Console.Error.WriteLine($"load: {e.Message}");
        return 1;
    }
}).Parse(args).InvokeAsync();
