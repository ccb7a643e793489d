/*
 * Checks a priority queue of distinct items that gives out the lowest number first and equal
 * priorities in the order they were queued. Items can also be looked up, re-prioritised and
 * removed by value. The last two tests call it from many threads at once. Drain empties a heap to
 * show its full order.
 */
namespace Engine.Tests.Libraries.Collections;

public class MinHeapTests
{
    [Fact]
    public void Dequeue_LowestFirst_EqualPrioritiesInInsertionOrder()
    {
        var heap = new MinHeap<string>();
        heap.Enqueue("c2", 2);
        heap.Enqueue("a1", 1);
        heap.Enqueue("d2", 2);
        heap.Enqueue("b0.5", 0.5f);
        heap.Enqueue("e2", 2);
        heap.Enqueue("f1", 1);

        Assert.Equal(["b0.5", "a1", "f1", "c2", "d2", "e2"], Drain(heap));
    }

    [Fact]
    public void UpdatePriority_MovesAheadOfEarlierEquals_AndKeepsItsPlaceAmongNewEquals()
    {
        var heap = new MinHeap<string>();
        foreach (var name in new[] { "first", "second", "third", "fourth" })
        {
            heap.Enqueue(name, 2);
        }

        // Asked for again: min(old, 2) * 0.5.
        Assert.True(heap.UpdatePriority("third", Math.Min(heap.GetPriority("third"), 2) * 0.5f));
        Assert.Equal(1, heap.GetPriority("third"));
        // Now equal to "third" at 1 but behind it, and both pass the two items still at 2.
        heap.UpdatePriority("fourth", 1);

        Assert.Equal(["third", "fourth", "first", "second"], Drain(heap));
        // An unknown item gives false; it is neither added nor an exception.
        Assert.False(heap.UpdatePriority("gone", 1));
    }

    [Fact]
    public void Contains_Remove_Clear_AndSnapshot()
    {
        var heap = new MinHeap<string>();
        heap.Enqueue("a", 3);
        heap.Enqueue("b", 1);
        heap.Enqueue("c", 2);

        Assert.True(heap.Contains("a"));
        Assert.True(heap.Remove("a"));
        Assert.False(heap.Contains("a"));
        Assert.False(heap.TryGetPriority("a", out _));
        Assert.Equal([("b", 1f), ("c", 2f)], heap.ToOrderedList());
        // The list above was only a copy: "b" is still in the heap and at its top.
        Assert.True(heap.TryPeek(out var top, out _));
        Assert.Equal("b", top);

        heap.Clear();
        Assert.Equal(0, heap.Count);
        // On an empty heap the Try form returns false, while Dequeue throws.
        Assert.False(heap.TryDequeue(out _, out _));
        Assert.Throws<InvalidOperationException>(() => heap.Dequeue());
    }

    [Fact]
    public void Enqueue_OfAQueuedItemOrNaN_IsAMisuse()
    {
        var heap = new MinHeap<string>();
        heap.Enqueue("a", 1);
        // An item may be queued only once, even with another priority; UpdatePriority is the way
        // to change it.
        Assert.Throws<InvalidOperationException>(() => heap.Enqueue("a", 2));
        // NaN compares false with every number, so it has no place in the order and is refused.
        Assert.Throws<ArgumentException>(() => heap.Enqueue("b", float.NaN));
    }

    [Fact]
    public async Task ConcurrentProducers_KeepPriorityOrderAndEachThreadsOrderAmongEquals()
    {
        const int threads = 8;
        const int perThread = 500;
        var heap = new MinHeap<(int Thread, int Index)>();
        // Holds the producers until all eight have arrived, so their calls really overlap.
        using var start = new Barrier(threads);
        var producers = Enumerable.Range(0, threads).Select(t => Task.Run(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < perThread; i++)
            {
                // Only priorities 0, 1 and 2 occur, which makes many equals: each thread queues
                // its indices 0, 3, 6 and so on at priority 0.
                heap.Enqueue((t, i), i % 3);
            }
        }));
        await Task.WhenAll(producers);

        var output = new List<((int Thread, int Index) Item, float Priority)>();
        while (heap.TryDequeue(out var item, out var priority))
        {
            output.Add((item, priority));
        }

        Assert.Equal(threads * perThread, output.Count);
        for (var i = 1; i < output.Count; i++)
        {
            Assert.True(output[i - 1].Priority <= output[i].Priority);
        }

        // How equals from different threads interleave depends on timing, so order is checked only
        // within one thread and one priority, where indices must rise.
        foreach (var group in output.GroupBy(o => (o.Priority, o.Item.Thread)))
        {
            var indices = group.Select(g => g.Item.Index).ToList();
            Assert.Equal(indices.Order(), indices);
        }
    }

    [Fact]
    public async Task ConcurrentConsumers_TakeEachItemExactlyOnce()
    {
        var heap = new MinHeap<int>();
        for (var i = 0; i < 4000; i++)
        {
            heap.Enqueue(i, i % 7);
        }

        var taken = new System.Collections.Concurrent.ConcurrentBag<int>();
        var consumers = Enumerable.Range(0, 6).Select(c => Task.Run(() =>
        {
            while (heap.TryDequeue(out var item, out _))
            {
                taken.Add(item);
            }
        }));
        await Task.WhenAll(consumers);

        // The bag has no order, so it is sorted first. An item lost or taken twice would break the
        // match with 0 to 3999.
        Assert.Equal(Enumerable.Range(0, 4000), taken.Order());
    }

    private static List<string> Drain(MinHeap<string> heap)
    {
        var items = new List<string>();
        while (heap.TryDequeue(out var item, out _))
        {
            items.Add(item);
        }

        return items;
    }
}
