/*
 * Checks which lines a KesLog channel lets through and how they look, by reading them back from a
 * LogCapture on a headless host. Two conditions decide: the global debug switch must be on, and
 * the level must reach the channel's threshold.
 */
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Logging;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Sdk;

public class KesLogTests
{
    /// <summary>
    /// None and Debug both let every level through, while Special silences even errors.
    /// </summary>
    [Theory]
    [InlineData(DebugLevels.None, "DIWE")]
    [InlineData(DebugLevels.Debug, "DIWE")]
    [InlineData(DebugLevels.Info, "IWE")]
    [InlineData(DebugLevels.Warning, "WE")]
    [InlineData(DebugLevels.Error, "E")]
    [InlineData(DebugLevels.Special, "")]
    public void A_channel_writes_the_levels_at_or_above_its_threshold(DebugLevels threshold, string expected)
    {
        using var host = new HeadlessHost();
        var capture = new LogCapture(host.World);
        KesLog.IsDebugModeOn = true;
        var log = new KesLog("Probe", threshold);
        log.Debug("D");
        log.Info("I");
        log.Warning("W");
        log.Error("E");
        // Each message is one letter at the end of its line, so joining the last characters spells
        // the levels written: a Warning threshold gives WE.
        string written = string.Concat(capture.Lines.Select(l => l.Line[^1]));
        Assert.Equal(expected, written);
    }

    [Fact]
    public void Lines_carry_the_component_and_context_and_debug_lines_are_warnings_with_a_prefix()
    {
        using var host = new HeadlessHost();
        var capture = new LogCapture(host.World);
        KesLog.IsDebugModeOn = true;
        var log = new KesLog("PopupManager", DebugLevels.None);
        log.Info("Closing active view...", "Close");
        log.Info("Closing...");
        log.Debug("detail");
        log.Error("bad");
        Assert.Equal((LogSeverity.Info, "[PopupManager] [Close]: Closing active view..."), capture.Lines[0]);
        Assert.Equal((LogSeverity.Info, "[PopupManager] : Closing..."), capture.Lines[1]);
        Assert.Equal((LogSeverity.Warning, "[DEBUG] [PopupManager] : detail"), capture.Lines[2]);
        Assert.Equal(LogSeverity.Error, capture.Lines[3].Severity);
        Assert.Equal("", new KesLog("", 0).ComponentName);
    }

    [Fact]
    public void Nothing_is_written_while_the_debug_switch_is_off_and_it_starts_off()
    {
        using var host = new HeadlessHost();
        // Read before anything in this test sets the switch, so it shows the state a new host
        // starts with.
        Assert.False(KesLog.IsDebugModeOn);
        var capture = new LogCapture(host.World);
        var log = new KesLog("Quiet", DebugLevels.None);
        // An error on a channel with the lowest threshold is the likeliest line to get through, so
        // its absence shows that the switch overrules levels.
        log.Error("never");
        Assert.Empty(capture.Lines);
    }
}
