/*
 * Tests the observable containers and the stats that wrap them: when they raise a change, which
 * text they accept and write, and when they become dirty. A small model that raises on assignment
 * plays the part of a list item and of an object stat's content. The tests work on the objects
 * directly, with no host or store. They mostly change a value, then compare a counter, a flag or
 * the JSON text in Current.
 */
using Zovanteer.Engine.Json;
using Zovanteer.Plugins.VodStats;

namespace Zovanteer.Game.Tests.Stats;

public class ContainerTests
{
    private sealed class Model : IObservableModel
    {
        private int _value;

        public event Action? PropertyChanged;

        public int Value
        {
            get => _value;
            set
            {
                _value = value;
                // Raised on each assignment, even of an equal value, so a test's count of changes
                // follows the number of assignments.
                PropertyChanged?.Invoke();
            }
        }
    }

    [Fact]
    public void A_list_raises_once_per_change_and_watches_model_items_while_they_are_in_it()
    {
        var a = new Model();
        var b = new Model();
        var copy = new ObservableList<Model>(new[] { a });
        var list = new ObservableList<Model>();
        int changes = 0;
        list.Changed += () => changes++;
        // Steps of 100 against steps of 1 let one counter show which list raised: the final 105 is
        // five changes of the list plus one of the copy.
        copy.Changed += () => changes += 100;

        a.Value = 1;                        // the copy watches it
        Assert.Equal(100, changes);
        changes = 0;

        list.Add(a);
        list.Add(b);
        // Removing an item that is not in the list returns false and raises nothing, so the count
        // of 2 comes from the two Add calls.
        Assert.False(list.Remove(new Model()));
        Assert.Equal(2, changes);
        b.Value = 5;
        Assert.Equal(3, changes);

        list[1] = new Model();
        b.Value = 6;                        // replaced: no longer watched
        // The replacement itself raised the step from 3 to 4; the later write to b added nothing.
        Assert.Equal(4, changes);

        list.Clear();
        list.Clear();                       // nothing left to remove
        Assert.Equal(5, changes);
        a.Value = 2;                        // cleared from this list, still in the copy
        Assert.Equal(105, changes);
    }

    [Fact]
    public void A_list_stat_accepts_a_bare_array_and_writes_the_list_form()
    {
        var stat = new ListStat<UpgradeLevelData>("[{\"UpgradeKey\":\"JumpSpeed\",\"UpgradeLevel\":3}]");
        Assert.Equal(new[] { new UpgradeLevelData("JumpSpeed", 3) }, stat.List.ToArray());
        Assert.Equal("{\"_list\":[{\"UpgradeKey\":\"JumpSpeed\",\"UpgradeLevel\":3}]}", stat.Current);
        // The text was rewritten from a bare array to the list form, yet loading it does not count
        // as a change to save.
        Assert.False(stat.IsDirty);

        stat.Reconstruct("[{\"UpgradeKey\":\"Income\",\"UpgradeLevel\":1}]");
        Assert.Equal("Income", stat.List[0].UpgradeKey);
        Assert.Empty(new ListStat<UpgradeLevelData>("").List);
        Assert.Throws<JsonFormatException>(() => stat.Set("[{\"UpgradeKey\":"));
        // The cut-off text threw during Set, and the list still holds the content from before the
        // call.
        Assert.Equal("Income", stat.List[0].UpgradeKey);
    }

    [Fact]
    public void A_dict_stat_carries_keys_and_values_and_marks_itself_dirty_on_change()
    {
        var stat = new DictStat<string, int>("{\"_keys\":[\"a\",\"b\",\"a\"],\"_values\":[1,2,3]}");
        var dict = stat.Get<ObservableDict<string, int>>();
        // The key "a" comes twice, with 1 and then 3. The last value wins and the key counts once,
        // hence two entries.
        Assert.Equal((2, 3, 2), (dict.Count, dict["a"], dict["b"]));

        dict.Remove("b");
        Assert.True(stat.IsDirty);
        Assert.Equal("{\"_keys\":[\"a\"],\"_values\":[3]}", stat.Current);
        Assert.Throws<JsonFormatException>(() => new DictStat<string, int>("{\"_keys\":[\"a\"],\"_values\":[]}"));
    }

    [Fact]
    public void An_object_stat_follows_its_model()
    {
        var stat = new ObjectStat<Model>("{\"Value\":4}");
        Assert.Equal(4, stat.ObjectModel.Value);
        Assert.Same(stat.ObjectModel, stat.Get<IObservableModel>());

        stat.ObjectModel.Value = 9;
        Assert.True(stat.IsDirty);
        Assert.Equal("{\"Value\":9}", stat.Current);

        stat.IsDirty = false;
        var old = stat.ObjectModel;
        // Handing over the model the stat already holds is no change, so this returns false; a
        // different model returns true.
        Assert.False(stat.SerializeObject(old));
        Assert.True(stat.SerializeObject(new Model { Value = 2 }));
        old.Value = 100;                   // no longer the stat's model
        Assert.Equal("{\"Value\":2}", stat.Current);
        Assert.True(stat.ParseString("{\"Value\":3}"));
        Assert.False(stat.ParseString("{\"Value\":3}"));
        Assert.Equal(3, stat.ObjectModel.Value);
    }
}
