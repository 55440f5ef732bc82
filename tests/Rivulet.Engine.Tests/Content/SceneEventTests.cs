/*
 * Tests the listener rules of `SceneEvent` and `SceneEvent<T>`, with listeners added in code and
 * no scene or file. They cover changes made while an event is being invoked, removal of a listener
 * registered twice, and invoking without allocation.
 */
namespace Rivulet.Engine.Tests.Content;

public class SceneEventTests
{
    [Fact]
    public void Listeners_changed_during_invoke_apply_from_the_next_call()
    {
        var evt = new SceneEvent();
        var calls = new List<string>();
        Action? late = null;
        // Changes the list while it is being called. The first invoke still runs "second" but not
        // `late`; the next one runs "second" and then `late`.
        void First() { calls.Add("first"); evt.RemoveListener(First); evt.AddListener(late!); }
        late = () => calls.Add("late");
        evt.AddListener(First);
        evt.AddListener(() => calls.Add("second"));

        evt.Invoke();
        evt.Invoke();

        Assert.Equal(["first", "second", "second", "late"], calls);
        Assert.Equal(2, evt.ListenerCount);
    }

    [Fact]
    public void RemoveListener_takes_away_one_registration_of_the_listener()
    {
        var evt = new SceneEvent<int>();
        int sum = 0;
        void Add(int v) => sum += v;
        evt.AddListener(Add);
        evt.AddListener(Add);
        // Each use of `Add` creates a new delegate, so removal has to match by equality, not by
        // reference. One of two registrations goes, leaving a sum of 5.
        evt.RemoveListener(Add);
        evt.RemoveListener(_ => { }); // never added: nothing happens
        evt.Invoke(5);
        Assert.Equal(5, sum);
    }

    [Fact]
    public void Invoking_allocates_nothing()
    {
        var evt = new SceneEvent<float>();
        float total = 0;
        evt.AddListener(v => total += v);
        evt.AddListener(v => total -= v / 2);
        // Keeps one-time allocations of the first call out of the measurement. It adds 1 - 0.5 =
        // 0.5, and the hundred calls below add 1 each, giving 100.5.
        evt.Invoke(1); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) evt.Invoke(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(100.5f, total);
    }
}
