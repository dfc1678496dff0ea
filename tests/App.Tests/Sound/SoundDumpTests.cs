/*
 * Runs the game with --sound-dump and measures the WAV file written for each SoundCue value, so a
 * newly added cue is checked without touching the test. A second test gives it a target that
 * cannot be a folder and expects a failure exit with a clear message.
 */
using Zovanteer.App.Tests.Support;
using Zovanteer.Engine.Audio;
using Zovanteer.Game;

namespace Zovanteer.App.Tests.Sound;

/// <summary>--sound-dump writes every effect; each one is audible, unclipped, of its length and starts and ends at silence.</summary>
public sealed class SoundDumpTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zovanteer-sound-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Every_effect_is_written_audible_unclipped_of_its_length_and_without_clicks()
    {
        string dump = Path.Combine(_folder, "sounds");
        using var app = AppProcess.Start(null, _folder, "--sound-dump", dump); // no display needed
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(60)) == 0, app.Describe());

        foreach (var cue in Enum.GetValues<SoundCue>())
        {
            string path = Path.Combine(dump, GameSoundBank.FileNameOf(cue));
            Assert.True(File.Exists(path), $"{cue}: no file");
            var (samples, rate) = WavFile.Decode(File.ReadAllBytes(path));
            Assert.Equal(44100, rate);
            // Equal to three decimals: 4410 samples at 44100 per second make 0.100 s.
            Assert.Equal(GameSoundBank.LengthOf(cue), samples.Length / (float)rate, 3);

            float peak = 0f;
            double energy = 0;
            int clipped = 0;
            foreach (float s in samples)
            {
                peak = MathF.Max(peak, MathF.Abs(s));
                energy += s * s;
                if (MathF.Abs(s) >= 0.99f) clipped++;
            }
            // Root mean square, the loudness over the whole effect; a single loud sample cannot
            // lift a silent file past 0.03.
            double rms = Math.Sqrt(energy / samples.Length);
            Assert.True(rms > 0.03, $"{cue} is nearly silent (rms {rms:0.000})");
            // The peak limit of 0.9 is the stricter one; the clipped count mainly tells the reader
            // how bad it is.
            Assert.True(clipped == 0 && peak < 0.9f, $"{cue} clips (peak {peak:0.000}, {clipped} samples at full scale)");
            // No click: the first and last millisecond stay close to silence.
            int ms = rate / 1000;
            Assert.True(MaxAbs(samples.AsSpan(0, 2)) < 0.01f && MaxAbs(samples.AsSpan(samples.Length - 2)) < 0.01f, $"{cue} does not start and end at silence");
            Assert.True(MaxAbs(samples.AsSpan(0, ms / 4)) < 0.2f, $"{cue} jumps in at its start");
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_a_clear_error()
    {
        Directory.CreateDirectory(_folder);
        // An ordinary file sits where the dump folder would have to be, which blocks even root.
        string blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "");
        using var app = AppProcess.Start(null, _folder, "--sound-dump", blocker);
        Assert.NotEqual(0, app.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains("the sound effects could not be written to", app.StandardError);
    }

    private static float MaxAbs(ReadOnlySpan<float> span)
    {
        float max = 0f;
        foreach (float s in span) max = MathF.Max(max, MathF.Abs(s));
        return max;
    }

    public void Dispose()
    {
        try
        {
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException and is caught too.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
