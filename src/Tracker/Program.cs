/*
 * Hands the arguments to TrackerCommandLine and returns its result as exit code.
 */
using Zovanteer.Tracker.Administration;

return await TrackerCommandLine.RunAsync(args, Console.Out, Console.Error);
