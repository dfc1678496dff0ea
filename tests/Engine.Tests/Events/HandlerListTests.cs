/*
 * Pins down how HandlerList behaves where a plain list would go wrong: changes made during a
 * raise, raises nested in a handler, and memory use. Handlers append to a log or a counter, and
 * the expected contents show both which handlers ran and in what order.
 */
using Zovanteer.Engine.Events;

namespace Zovanteer.Engine.Tests.Events;

public class HandlerListTests
{
    [Fact]
    public void A_raise_calls_the_handlers_subscribed_when_it_began_in_order_as_an_event_would()
    {
        var list = new HandlerList<int>();
        var log = new List<string>();
        Action<int> late = v => log.Add($"late {v}");
        Action<int> second = v => log.Add($"second {v}");
        Action<int> first = null!;
        first = v =>
        {
            log.Add($"first {v}");
            // Only the raise of 1 edits the list, so the raise of 2 shows the settled result.
            if (v != 1) return;
            list.Add(late);      // waits for the next raise
            list.Remove(second); // still called in this one
        };
        list.Add(first);
        list.Add(second);

        list.Raise(1);
        Assert.Equal(new[] { "first 1", "second 1" }, log);
        log.Clear();
        list.Raise(2);
        Assert.Equal(new[] { "first 2", "late 2" }, log);

        // Removing takes the last equal subscription; an unknown or null handler changes nothing.
        list.Add(first);
        // The list is first, late, first at this point. Dropping the last one leaves first, late,
        // hence the count of 2.
        list.Remove(first);
        list.Remove(second);
        list.Remove(null);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void A_raise_from_inside_a_handler_runs_its_own_pass_and_the_outer_one_goes_on()
    {
        var list = new HandlerList<int>();
        var log = new List<int>();
        list.Add(v =>
        {
            log.Add(v);
            if (v == 1) list.Raise(2);
        });
        list.Add(v => log.Add(v * 10));
        list.Raise(1);
        // The outer raise logs 1, the nested one runs both handlers for 2 (2, then 20), and then
        // the outer one reaches its second handler with 10.
        Assert.Equal(new[] { 1, 2, 20, 10 }, log);
    }

    [Fact]
    public void Subscribing_dropping_and_raising_allocate_nothing_once_the_list_has_room()
    {
        var list = new HandlerList<int>();
        int calls = 0;
        Action<int> a = _ => calls++;
        Action<int> b = _ => calls++;
        Action<int> c = _ => calls++;
        list.Add(a);
        list.Add(b);
        list.Add(c);
        list.Raise(0);
        // The list has held three handlers by now, so adding c again in the loop needs no growth.
        list.Remove(c);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            list.Add(c);
            list.Raise(i);
            list.Remove(c);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three calls from the raise before the measurement plus 100 raises of three handlers.
        Assert.Equal(303, calls);
    }
}
