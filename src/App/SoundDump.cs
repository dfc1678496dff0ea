using Zovanteer.Game;

namespace Zovanteer.App;

/// <summary>Writes the game's sound effects as WAV files, so a person (or a test) can listen to and check them.</summary>
public static class SoundDump
{
    public static int Run(string folder, TextWriter output, TextWriter errors)
    {
        try
        {
            var paths = GameSoundBank.Dump(folder);
            foreach (var path in paths) output.WriteLine(path);
            output.WriteLine($"{paths.Count} sound effects written to {folder}");
            return ExitCodes.Success;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"zovanteer: the sound effects could not be written to {folder}: {e.Message}");
            return ExitCodes.Failure;
        }
    }
}
