/*
 * Exercises Circlebytes, a byte queue that stores its content in chunks of MaxCapacity bytes and
 * keeps emptied chunks in a cache. The small tests write and read across a chunk boundary and
 * compare the counters with exact tuples. The randomized test runs the same operations against a
 * plain Queue<byte> as a model, so order and length are checked for many sizes. Pattern supplies
 * content in which misplaced bytes show up.
 */
using Net.Socket.Channels;
using Net.Tests.Socket.Support;

namespace Net.Tests.Socket.Channels;

[Collection(SocketCollection.Name)]
public class CirclebytesTests
{
    private const int Chunk = Circlebytes.MaxCapacity;

    [Fact]
    public void Writing_exactly_one_chunk_fills_it_and_one_more_byte_adds_a_second()
    {
        var buffer = new Circlebytes();

        buffer.Write(new byte[Chunk], 0, Chunk);
        // LastIndex is the end position in the last chunk, so a full chunk reports Chunk, not 0,
        // and no empty second chunk is added ahead of need.
        Assert.Equal((1, Chunk, Chunk), (buffer.ChunkCount, buffer.LastIndex, buffer.Length));

        buffer.Write(new byte[] { 7 }, 0, 1);
        Assert.Equal((2, 1, Chunk + 1), (buffer.ChunkCount, buffer.LastIndex, buffer.Length));
    }

    [Fact]
    public void Reading_a_full_chunk_moves_it_to_the_cache_and_the_next_write_reuses_it()
    {
        var buffer = new Circlebytes();
        buffer.Write(Pattern(Chunk, 1), 0, Chunk);
        // The reference is kept so that Assert.Same can later prove the same array came back,
        // which equal content would not show.
        var chunk = buffer.FirstBytes;

        var read = new byte[Chunk];
        buffer.Read(read, 0, Chunk);
        Assert.Equal(Pattern(Chunk, 1), read);
        Assert.Equal((0, 1, 0), (buffer.ChunkCount, buffer.CacheCount, buffer.Length));

        buffer.Write(new byte[] { 9 }, 0, 1);
        Assert.Same(chunk, buffer.FirstBytes);
        Assert.Equal((1, 0, 1), (buffer.ChunkCount, buffer.CacheCount, buffer.Length));
    }

    /// <summary>
    /// The cases cover an empty queue, bytes within one chunk and bytes spilling into a second,
    /// each asked for one byte too many.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(10, 11)]
    [InlineData(Chunk + 5, Chunk + 6)]
    public void A_read_of_more_than_is_stored_fails_with_its_message_and_changes_nothing(int stored, int asked)
    {
        var buffer = new Circlebytes();
        buffer.Write(Pattern(stored, 3), 0, stored);
        var before = (buffer.ChunkCount, buffer.FirstIndex, buffer.LastIndex, buffer.Length);
        var target = new byte[asked];

        var e = Assert.Throws<InvalidOperationException>(() => buffer.Read(target, 0, asked));

        Assert.Equal($"Read From Empty or Length don't Enough : QueueCount : {before.ChunkCount} Count : {asked} Length : {stored}", e.Message);
        Assert.Equal(before, (buffer.ChunkCount, buffer.FirstIndex, buffer.LastIndex, buffer.Length));
        // The stored pattern starts with the byte 3, so even a partial copy made before the
        // exception would leave a non-zero byte here.
        Assert.All(target, b => Assert.Equal(0, b));
        var all = new byte[stored];
        buffer.Read(all, 0, stored);
        Assert.Equal(Pattern(stored, 3), all);
    }

    [Fact]
    public void Bytes_come_out_in_the_order_they_went_in_whatever_the_sizes_of_writes_and_reads()
    {
        var random = new System.Random(1601);
        var buffer = new Circlebytes();
        var model = new Queue<byte>();
        // Highest number of bytes held after a step. It bounds the chunks at the end: a run that
        // starts and ends in the middle of a chunk can touch up to two chunks more than most /
        // Chunk.
        int most = 0;
        for (int step = 0; step < 2000; step++)
        {
            if (random.Next(2) == 0)
            {
                var bytes = new byte[random.Next(0, 3 * Chunk)];
                random.NextBytes(bytes);
                buffer.Write(bytes, 0, bytes.Length);
                foreach (byte b in bytes) model.Enqueue(b);
            }
            else
            {
                // The upper bound of Next is exclusive, so the + 1 lets a read empty the queue
                // completely.
                int count = random.Next(0, model.Count + 1);
                if (count == 0) continue;
                var read = new byte[count];
                buffer.Read(read, 0, count);
                // The query is lazy: the model is dequeued while Assert.Equal enumerates it, and
                // the length check below depends on that.
                Assert.Equal(Enumerable.Range(0, count).Select(_ => model.Dequeue()), read);
            }
            Assert.Equal(model.Count, buffer.Length);
            most = Math.Max(most, model.Count);
        }
        // Chunks read out are reused: no more were ever made than the most bytes stored at once needed.
        Assert.InRange(buffer.ChunkCount + buffer.CacheCount, 1, most / Chunk + 2);
    }

    /// <summary>
    /// The cast keeps the low eight bits of i * 31 + seed. With seed 1 the bytes start 1, 32, 63,
    /// and since 31 is odd, a value returns only after 256 positions.
    /// </summary>
    private static byte[] Pattern(int length, int seed) => Enumerable.Range(0, length).Select(i => (byte)(i * 31 + seed)).ToArray();
}
