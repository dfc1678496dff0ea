namespace Zovanteer.Tracker.Administration;

/// <summary>The executable's command line: serve (the default) or administer games.</summary>
public static class TrackerCommandLine
{
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        try
        {
            var options = new TrackerOptions { DataDirectory = DefaultDataDirectory() };
            await using var server = await TrackerServer.StartAsync(options);
            var stop = new TaskCompletionSource();
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
            await stop.Task;
            await server.StopAsync();
            return 0;
        }
        catch (TrackerStartupException e)
        {
            await error.WriteLineAsync("zovanteer-tracker: " + e.Message);
            return 1;
        }
    }

    public static string DefaultDataDirectory()
        => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "zovanteer-tracker");
}
