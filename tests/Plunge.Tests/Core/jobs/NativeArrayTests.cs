/*
 * Checks the ownership rules of a native array, a value whose copies all refer to the same buffer.
 * Disposing any copy frees the buffer for all of them, and later access throws instead of touching
 * freed memory. The number of live buffers is counted for the whole process, so the test compares
 * it with a value read beforehand.
 */
using Plunge.Core;

namespace Plunge.Tests;

[Collection(SerialCollection.Name)] // counts the process's native buffers
public class NativeArrayTests
{
    [Fact]
    public void Starts_zeroed_and_copies_share_the_elements()
    {
        using var a = new NativeArray<Vec3>(1000);
        for (int i = 0; i < a.Length; i++) Assert.Equal(Vec3.zero, a[i]);
        var copy = a;
        copy[999] = new Vec3(1f, 2f, 3f);
        Assert.Equal(new Vec3(1f, 2f, 3f), a[999]);
    }

    [Fact]
    public void Freed_once_by_any_copy_and_every_use_after_fails()
    {
        long before = NativeBuffer.LiveCount;
        var a = new NativeArray<int>(16);
        var copy = a;
        Assert.Equal(before + 1, NativeBuffer.LiveCount);

        copy.Dispose();
        a.Dispose(); // second Dispose through another copy: harmless
        // Back to the starting count and not one below it: the second Dispose released nothing.
        Assert.Equal(before, NativeBuffer.LiveCount);
        Assert.False(a.IsCreated);
        Assert.Throws<ObjectDisposedException>(() => a[0]);
        Assert.Throws<ObjectDisposedException>(() => { copy[3] = 1; });
        Assert.Throws<ObjectDisposedException>(() => a.AsSpan());
    }

    [Fact]
    public void A_default_value_is_not_created_and_disposes_quietly()
    {
        NativeArray<int> none = default;
        Assert.False(none.IsCreated);
        none.Dispose();
        Assert.Throws<ObjectDisposedException>(() => none[0]);
    }

    /// <summary>
    /// The valid indices are 0 to 3, so these two lie just outside either end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void An_index_outside_the_array_throws(int index)
    {
        using var a = new NativeArray<int>(4);
        Assert.Throws<IndexOutOfRangeException>(() => a[index]);
    }
}
