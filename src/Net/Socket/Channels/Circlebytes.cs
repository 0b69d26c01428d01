using Game.Framework.Pool;
using Platform.Core;

namespace Net.Socket.Channels;

/// <summary>
/// A byte queue made of fixed-size chunks: written at the end of the newest chunk, read from the start of the
/// oldest. Chunks that have been read go to a cache and are taken again before a new one is allocated, so a
/// channel in steady state allocates no buffer memory.
/// </summary>
public sealed class Circlebytes : IDisposable
{
    public const int MaxCapacity = 8192;

    private readonly Queue<byte[]> _queueBytes = new();
    private readonly Pool<byte[]> _queueCache = new(() => new byte[MaxCapacity]);
    private byte[]? _lastBytes;

    public Circlebytes() => AddQueue();

    /// <summary>Write position in the newest chunk (0 to <see cref="MaxCapacity"/>).</summary>
    public int LastIndex { get; set; }

    /// <summary>Read position in the oldest chunk (0 to <see cref="MaxCapacity"/>).</summary>
    public int FirstIndex { get; set; }

    /// <summary>The chunks in use.</summary>
    public int ChunkCount => _queueBytes.Count;

    /// <summary>The spare chunks waiting for reuse.</summary>
    public int CacheCount => _queueCache.GetCount();

    /// <summary>Bytes stored.</summary>
    public int Length
    {
        get
        {
            int chunks = _queueBytes.Count;
            if (chunks == 0) return 0;
            int length = (chunks - 1) * MaxCapacity + LastIndex - FirstIndex;
            if (length < 0) Log.Error("CircularBuffer count < 0: {0}, {1}, {2}", chunks, LastIndex, FirstIndex);
            return length;
        }
    }

    /// <summary>The chunk being written (the newest), or the last one used when all have gone back to the cache.</summary>
    public byte[] LastBytes => _lastBytes ??= AddQueue();

    /// <summary>The oldest chunk; one is added first when none is in use.</summary>
    public byte[] FirstBytes
    {
        get
        {
            if (_queueBytes.Count == 0) AddQueue();
            return _queueBytes.Peek();
        }
    }

    /// <summary>Appends a chunk (a spare one when there is one) and makes it the newest.</summary>
    public byte[] AddQueue()
    {
        var chunk = _queueCache.Get();
        _queueBytes.Enqueue(chunk);
        _lastBytes = chunk;
        return chunk;
    }

    /// <summary>Moves the oldest chunk to the cache.</summary>
    public void RemoveFirst()
    {
        if (_queueBytes.Count == 0) return;
        _queueCache.Release(_queueBytes.Dequeue());
    }

    public void Write(byte[] bytes, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, bytes.Length - offset);
        while (count > 0)
        {
            if (_queueBytes.Count == 0 || LastIndex == MaxCapacity)
            {
                AddQueue();
                LastIndex = 0;
            }
            int n = Math.Min(count, MaxCapacity - LastIndex);
            Buffer.BlockCopy(bytes, offset, _lastBytes!, LastIndex, n);
            LastIndex += n;
            offset += n;
            count -= n;
        }
    }

    /// <summary>Takes <paramref name="count"/> bytes from the front; fails, changing nothing, when fewer are stored.</summary>
    public void Read(byte[] target, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, target.Length - offset);
        int length = Length;
        if (_queueBytes.Count == 0 || length < count)
        {
            throw new InvalidOperationException(
                $"Read From Empty or Length don't Enough : QueueCount : {_queueBytes.Count} Count : {count} Length : {length}");
        }
        while (count > 0)
        {
            int rest = MaxCapacity - FirstIndex;
            var first = _queueBytes.Peek();
            if (count < rest)
            {
                Buffer.BlockCopy(first, FirstIndex, target, offset, count);
                FirstIndex += count;
                return;
            }
            Buffer.BlockCopy(first, FirstIndex, target, offset, rest);
            offset += rest;
            count -= rest;
            FirstIndex = 0;
            RemoveFirst();
        }
    }

    /// <summary>Drops every chunk, in use and spare.</summary>
    public void Dispose()
    {
        _queueBytes.Clear();
        _queueCache.Dispose();
        _lastBytes = null;
        LastIndex = 0;
        FirstIndex = 0;
    }
}
