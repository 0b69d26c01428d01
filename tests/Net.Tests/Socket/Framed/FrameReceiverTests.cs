/*
 * Checks how FrameReceiver turns a byte stream, cut at arbitrary points, back into whole payloads.
 * Payload makes recognisable bytes, Stream joins them into length-prefixed frames, Cut slices the
 * result, and the pieces go through Feed while the receiver's callback fills a list. Both ways of
 * feeding are used: handing over bytes, or filling the receiver's own buffer and passing a count.
 * Other tests cover refused lengths and how much memory an announced length may claim. Stream and
 * Payload also serve the socket handler tests.
 */
using System.Buffers.Binary;
using Net.Socket;
using Net.Socket.Framed;
using Net.Tests.Socket.Support;

namespace Net.Tests.Socket.Framed;

[Collection(SocketCollection.Name)]
public class FrameReceiverTests
{
    private const int Max = 4096;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the list starts empty for
    /// each theory row.
    /// </summary>
    private readonly List<byte[]> m_Delivered = new();

    /// <summary>
    /// The cuts are offsets into the whole stream, headers included. For sizes 4 and 6 the first
    /// frame fills bytes 0 to 7, so a cut at 10 falls two bytes into the second header.
    /// </summary>
    public static TheoryData<string, int[], int[]> Streams => new()
    {
        { "two frames in one receive", new[] { 5, 7 }, Array.Empty<int>() },
        { "a 3000-byte frame over three receives of at most 1024 bytes", new[] { 3000 }, new[] { 1024, 2048 } },
        { "zero-length payloads, each its four header bytes alone", new[] { 0, 3, 0 }, Array.Empty<int>() },
        { "a zero-length payload whose header ends a receive", new[] { 0, 2 }, new[] { 4 } },
        { "a header split in the middle", new[] { 10 }, new[] { 2 } },
        { "a header cut after its first and third byte", new[] { 10 }, new[] { 1, 3 } },
        { "a header split right after a whole frame", new[] { 4, 6 }, new[] { 10 } },
        { "a payload cut one byte before its end", new[] { 50, 1 }, new[] { 53 } },
        { "a frame of exactly the maximum size", new[] { Max }, new[] { 100, 1100 } },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void Frames_cut_into_receives_are_delivered_once_each_whole_and_in_order(string what, int[] sizes, int[] cuts)
    {
        var frames = sizes.Select((size, i) => Payload(size, i)).ToArray();
        var receiver = new FrameReceiver(Max, m_Delivered.Add);

        foreach (var piece in Cut(Stream(frames), cuts)) receiver.Feed(piece);

        // The count is compared first so that a failure names the row, and so that the loop below
        // does not index past a short list.
        Assert.True(frames.Length == m_Delivered.Count, what);
        for (int i = 0; i < frames.Length; i++) Assert.Equal(frames[i], m_Delivered[i]);
        // After the last whole frame nothing may be held over, not even when that frame has no
        // payload.
        Assert.False(receiver.isIncomplete);
    }

    [Fact]
    public void A_3000_byte_frame_through_the_receive_buffer_arrives_on_the_third_receive()
    {
        var receiver = new FrameReceiver(Max, m_Delivered.Add);
        var stream = Stream(new[] { Payload(3000, 1) });

        for (int offset = 0, receives = 1; offset < stream.Length; receives++)
        {
            // The stream is 3004 bytes long, so it takes three receives only while BufferSize lies
            // between 1002 and 1501.
            int n = Math.Min(FrameReceiver.BufferSize, stream.Length - offset);
            stream.AsSpan(offset, n).CopyTo(receiver.buffer);
            receiver.Feed(n);
            offset += n;
            // Checked after each receive: a frame delivered early, or a fourth receive, fails here
            // as well.
            Assert.Equal(receives == 3 ? 1 : 0, m_Delivered.Count);
        }
        Assert.Equal(Payload(3000, 1), m_Delivered.Single());
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(int.MaxValue, false)]
    [InlineData(int.MaxValue, true)]
    [InlineData(Max + 1, true)]
    [InlineData(int.MinValue, false)]
    public void A_length_below_zero_or_above_the_maximum_is_refused_before_anything_is_allocated_for_it(int length, bool split)
    {
        var receiver = new FrameReceiver(Max, m_Delivered.Add);
        var good = Stream(new[] { Payload(20, 0) });
        var header = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(header, length);
        // A good frame goes first, outside the measured stretch, to show that the refusal leaves
        // earlier deliveries alone.
        receiver.Feed(good);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<FrameLengthException>(() =>
        {
            if (split)
            {
                // The first three bytes alone must not throw; the length can be judged only when
                // the fourth arrives.
                receiver.Feed(header.AsSpan(0, 3));
                receiver.Feed(header.AsSpan(3));
            }
            else
            {
                receiver.Feed(header.Concat(new byte[100]).ToArray());
            }
        });
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal($"frame length {length} is outside 0..{Max}", e.Message);
        // The 64 KB leave room for the exception and the test's own small arrays, while a buffer
        // sized from int.MaxValue would go far beyond them.
        Assert.InRange(allocated, 0, 64 * 1024);
        Assert.Single(m_Delivered); // only the frame before it
    }

    [Fact]
    public void A_large_frame_holds_memory_as_its_bytes_arrive_not_as_its_header_announces()
    {
        const int announced = SocketSettings.MaxFrameSizeLimit;
        // The caller asks for int.MaxValue, so the refusal at the end can come only from the
        // receiver's own upper limit.
        var receiver = new FrameReceiver(int.MaxValue, m_Delivered.Add);
        var payload = Payload(announced, 3);
        var header = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(header, announced);

        long before = GC.GetAllocatedBytesForCurrentThread();
        receiver.Feed(header.Concat(payload[..1000]).ToArray());
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Only 1000 payload bytes have arrived, so a buffer of the announced size must not exist
        // yet.
        Assert.InRange(allocated, 0, 256 * 1024);

        for (int at = 1000; at < announced; at += 300_000) receiver.Feed(payload.AsSpan(at, Math.Min(300_000, announced - at)));
        Assert.Equal(payload, Assert.Single(m_Delivered));

        // The bound holds whatever the caller asks: one byte more than it is refused.
        BinaryPrimitives.WriteInt32LittleEndian(header, announced + 1);
        Assert.Throws<FrameLengthException>(() => receiver.Feed(header));
    }

    [Fact]
    public void Random_frames_cut_at_random_points_all_come_back_exactly()
    {
        // The fixed seed makes a failing run repeatable; the messages below give its run and frame
        // number.
        var random = new System.Random(6_3);
        for (int run = 0; run < 300; run++)
        {
            // About a quarter of the frames have 0 to 3 bytes, so that several headers can share
            // one piece. The others reach 3 * BufferSize - 1, which must stay within Max or the
            // receiver would refuse them.
            var frames = Enumerable.Range(0, random.Next(1, 25))
                .Select(i => Payload(random.Next(4) == 0 ? random.Next(0, 4) : random.Next(0, 3 * FrameReceiver.BufferSize), run * 31 + i))
                .ToArray();
            var stream = Stream(frames);
            // Cut needs ascending offsets, hence the sorting; Distinct avoids empty pieces. The
            // range is never empty, as even one frame without payload makes a stream of four
            // bytes.
            var cuts = Enumerable.Range(0, random.Next(0, 40)).Select(_ => random.Next(1, stream.Length)).Distinct().Order().ToArray();
            var delivered = new List<byte[]>();
            var receiver = new FrameReceiver(Max, delivered.Add);

            foreach (var piece in Cut(stream, cuts)) receiver.Feed(piece);

            Assert.True(frames.Length == delivered.Count, $"run {run}: {delivered.Count} of {frames.Length} frames");
            for (int i = 0; i < frames.Length; i++) Assert.True(frames[i].AsSpan().SequenceEqual(delivered[i]), $"run {run}, frame {i}");
        }
    }

    /// <summary>Frames of the server format: a 4-byte little-endian length, then the payload.</summary>
    internal static byte[] Stream(IEnumerable<byte[]> payloads) => payloads.SelectMany(p => FrameFormat.ServerFrame(p)).ToArray();

    /// <summary>
    /// The seed shifts the whole pattern, so swapped frames or moved bytes show up: seed 0 begins
    /// 1, 8, 15 and seed 1 begins 14, 21, 28. The cast wraps at 256.
    /// </summary>
    internal static byte[] Payload(int size, int seed) => Enumerable.Range(0, size).Select(i => (byte)(i * 7 + seed * 13 + 1)).ToArray();

    private static IEnumerable<byte[]> Cut(byte[] stream, int[] cuts)
    {
        int start = 0;
        // Offsets at or outside the ends are dropped and the stream's length is appended, so the
        // tail is always yielded. A 14-byte stream cut at 2 gives pieces of 2 and 12 bytes.
        foreach (int cut in cuts.Where(c => c > 0 && c < stream.Length).Append(stream.Length))
        {
            yield return stream[start..cut];
            start = cut;
        }
    }
}
