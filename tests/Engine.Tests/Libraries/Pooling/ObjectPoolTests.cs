/*
 * Checks the counts and ownership rules of ObjectPool: a record is either free or handed out, and
 * only a handed-out one may be returned or discarded. CountAll covers both states, CountInUse only
 * the second.
 */
namespace Engine.Tests.Libraries.Pooling;

public class ObjectPoolTests
{
    /// <summary>
    /// Has no members, so the tests can tell records apart only by reference.
    /// </summary>
    private sealed class Record;

    [Fact]
    public void InitialCount_IsMadeAtOnce()
    {
        var made = 0;
        var pool = new ObjectPool<Record>(() => { made++; return new Record(); }, 4);

        Assert.Equal(4, made);
        Assert.Equal(4, pool.CountAll);
        Assert.Equal(0, pool.CountInUse);
    }

    [Fact]
    public void Take_HandsOutFreeRecords_ThenGrows()
    {
        var made = 0;
        var pool = new ObjectPool<Record>(() => { made++; return new Record(); }, 2);

        // The first two come from the initial stock and the third makes the pool call its factory
        // again.
        var taken = new[] { pool.Take(), pool.Take(), pool.Take() };

        Assert.Equal(3, made);
        Assert.Equal(3, taken.Distinct().Count());
        Assert.Equal(3, pool.CountInUse);
        Assert.Equal(3, pool.CountAll);
    }

    [Fact]
    public void Return_MakesTheRecordFreeAgain_AndItIsNotHandedOutTwice()
    {
        var pool = new ObjectPool<Record>(() => new Record(), 1);
        var first = pool.Take();
        var second = pool.Take();
        Assert.NotSame(first, second);

        pool.Return(first);
        Assert.Equal(1, pool.CountInUse);
        Assert.Equal(2, pool.CountAll);
        // The second record is still out, so the only free one is the first.
        Assert.Same(first, pool.Take());
    }

    [Fact]
    public void Return_OfAForeignOrFreeRecord_IsAMisuse()
    {
        var pool = new ObjectPool<Record>(() => new Record(), 1);
        var record = pool.Take();
        pool.Return(record);

        Assert.Throws<InvalidOperationException>(() => pool.Return(record));
        Assert.Throws<InvalidOperationException>(() => pool.Return(new Record()));
        // The refused foreign record must not have been added to the pool.
        Assert.Equal(1, pool.CountAll);
    }

    [Fact]
    public void Discard_DropsAHandedOutRecordForGood()
    {
        var pool = new ObjectPool<Record>(() => new Record(), 2);
        var lost = pool.Take();

        Assert.True(pool.Discard(lost));
        // Discarding again reports false, whereas returning a discarded record throws.
        Assert.False(pool.Discard(lost));
        // One of two records is gone for good and the other is still free.
        Assert.Equal((0, 1), (pool.CountInUse, pool.CountAll));
        Assert.Throws<InvalidOperationException>(() => pool.Return(lost));
        Assert.NotSame(lost, pool.Take());
    }
}
