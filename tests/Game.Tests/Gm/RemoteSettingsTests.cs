/*
 * Checks how remote settings behave when the device is offline, both with nothing stored and with
 * a set stored earlier. Each test builds a GmScene that cannot reach the network and steps it
 * until the controller is initialized; settings are then read through Remote variables or the
 * getters of KesGm.RemoteSettings. A stored set has to be in the preference store before the scene
 * is built, and the variables are created before the stepping starts.
 */
using System.Globalization;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Storage;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Gm;

public class RemoteSettingsTests
{
    /// <summary>
    /// Holds one entry for each kind of value the getters must tell apart: text where a number is
    /// asked for, a null, a list with mixed entries, a list without numbers and a nested object.
    /// </summary>
    private const string StoredSet = """{"count":"abc","five":5,"on":true,"rate":1.5,"name":"zov","gone":null,"ints":[1,"x",3],"bad":["x"],"obj":{"a":1}}""";

    [Fact]
    public void A_first_launch_offline_finishes_as_not_received_and_the_game_still_starts()
    {
        using var scene = new GmScene(reachability: NetworkReachability.NotReachable);
        var variable = new RemoteInt("five", 9);
        var received = new List<bool>();
        KesGm.RemoteSettings.RemoteSettingsReceived += received.Add;
        Assert.True(scene.StepUntil(() => KesGmControllerBase.IsInitialized, 5));
        Assert.Equal(KesGm.InitializationStatus.WaitingToConnectInternet, KesGm.Status);
        Assert.False(KesGm.RemoteSettings.IsRemoteSettingsReceived);
        // One event is expected, and it carries false: listeners learn that the wait is over even
        // though no settings came.
        Assert.Equal(new[] { false }, received);
        // The variable keeps the 9 it was built with, while the getter below returns the 5 passed
        // to it. Each caller falls back on its own default.
        Assert.Equal(9, variable.Value);
        Assert.False(variable.IsUpdated);
        Assert.Equal(5, KesGm.RemoteSettings.GetInt("five", 5));
        Assert.True(scene.Log.Has("VodRemoteSettings did NOT received!"));
    }

    [Fact]
    public void A_later_launch_offline_uses_the_stored_set_with_every_getter_rule()
    {
        var store = new MemoryPreferenceStore();
        store.WriteString(KesGmRemoteSettings.RemoteSettingsKey, StoredSet);
        using var scene = new GmScene(store, reachability: NetworkReachability.NotReachable);
        var five = new RemoteInt("five", 0);
        var empty = new RemoteString("", "keep");
        Assert.True(scene.StepUntil(() => KesGmControllerBase.IsInitialized, 5));
        var p = KesGm.RemoteSettings;
        Assert.True(p.IsRemoteSettingsReceived);
        Assert.Equal(5, five.Value);
        Assert.True(five.IsUpdated);
        Assert.Equal("keep", empty.Value);

        Assert.Equal(0, p.GetInt("count", 5));       // present but not a number: 0, not the default
        Assert.Equal(5, p.GetInt("absent", 5));
        Assert.Equal(5, p.GetInt("gone", 5));         // JSON null counts as absent
        Assert.False(p.HasKey("gone"));
        Assert.True(p.GetBool("on", false));
        Assert.Equal("zov", p.GetString("name", ""));
        // Entries that are not numbers are dropped, so [1,"x",3] gives 1 and 3. When nothing is
        // left, as in "bad", or the value is no list, as in "name", the default is returned.
        Assert.Equal(new List<int> { 1, 3 }, p.GetArray("ints", new List<int> { 7 }));
        Assert.Equal(new List<int> { 7 }, p.GetArray("bad", new List<int> { 7 }));
        Assert.Equal(new List<int> { 7 }, p.GetArray("name", new List<int> { 7 }));
        Assert.True(scene.Log.Has("Incoming object is NOT list!!!!"));
        // The whole number inside the object arrives as a long, hence 1L.
        Assert.Equal(1L, p.GetObject("obj", new Dictionary<string, object?>())["a"]);
        Assert.Empty(p.GetObject("name", new Dictionary<string, object?>()));
    }

    [Fact]
    public void Numbers_are_read_with_the_devices_culture()
    {
        var store = new MemoryPreferenceStore();
        // "rate" is a JSON number and always has a point; "text" is a string with a decimal comma.
        // German rules read "2,5" as 2.5, whereas .NET's default float parsing under the invariant
        // culture takes the comma as a group separator and gives 25.
        store.WriteString(KesGmRemoteSettings.RemoteSettingsKey, """{"rate":1.5,"text":"2,5"}""");
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            using var scene = new GmScene(store, reachability: NetworkReachability.NotReachable);
            var rate = new RemoteFloat("rate", 0f);
            Assert.True(scene.StepUntil(() => KesGmControllerBase.IsInitialized, 5));
            Assert.Equal(1.5f, rate.Value);
            Assert.Equal("1,5", rate.ToString());
            Assert.Equal(2.5f, KesGm.RemoteSettings.GetFloat("text", 0f));
        }
        finally
        {
            // Restored even when an assertion fails, or later code on this thread would run with
            // German number rules.
            CultureInfo.CurrentCulture = before;
        }
    }
}
