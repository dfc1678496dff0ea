/*
 * Turns the command line into one run and its exit code. Bad arguments, help and the sound dump
 * return early, so the display check is reached only when a game run is wanted, and a headless one
 * skips it.
 */
using Zovanteer.App;
using Zovanteer.App.CommandLine;
using Zovanteer.Engine.Desktop.Hosting;

var parsed = CommandLineParser.Parse(args);
if (!parsed.Succeeded)
{
    Console.Error.WriteLine($"zovanteer: {parsed.Error}");
    Console.Error.WriteLine();
    Console.Error.WriteLine(CommandLineParser.Usage);
    return ExitCodes.BadArguments;
}
var options = parsed.Options!;
if (options.Help)
{
    Console.WriteLine(CommandLineParser.Usage);
    return ExitCodes.Success;
}

if (options.SoundDumpDirectory is not null) return SoundDump.Run(options.SoundDumpDirectory, Console.Out, Console.Error);

// A headless run opens no window, so it needs no display.
string? displayProblem = options.Headless ? null : DisplayCheck.FindProblem();
if (displayProblem is not null)
{
    Console.Error.WriteLine($"zovanteer: {displayProblem}");
    return ExitCodes.NoDisplay;
}

return AppRunner.Run(options);
