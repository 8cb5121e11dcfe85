using System.CommandLine;
using Velmoran.Load;

return await LoadOptions.Command(LoadRun.Execute).Parse(args).InvokeAsync();
