using System.Net;
using Game.Framework;

namespace Net.Socket.Channels;

/// <summary>
/// Creates channels. Made on the main thread, it creates the synchronisation queue for that thread and drains
/// it once per frame in the update phase, so every channel's callbacks run there.
/// </summary>
public sealed class SocketManager : Manager<SocketManager>
{
    /// <summary>Not set by anything; kept for owners that track one endpoint.</summary>
    public IPEndPoint? RemoteAddress { get; }

    /// <summary>Not set by anything; kept for owners that track one endpoint.</summary>
    public bool IsDisposed { get; }

    public override void Init() => ThreadSynchronizationContext.CreateInstance();

    protected override void Update() => ThreadSynchronizationContext.Instance?.Update();

    /// <summary>A channel to <paramref name="endpoint"/> with its callbacks set; it connects in the next frame.</summary>
    public Channel Creat(IPEndPoint endpoint, Action<int, IPEndPoint>? aError, Action<byte[], IPEndPoint>? aRead, Action? onConnect)
    {
        var channel = new Channel(endpoint, onConnect);
        channel.SetAction(aError, aRead);
        return channel;
    }

    protected override void OnDestroy() => Dispose();
}
