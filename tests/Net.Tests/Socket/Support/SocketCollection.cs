namespace Net.Tests.Socket.Support;

/// <summary>
/// The socket tests share process-wide state (the synchronisation queue, the settings, the log, the test
/// host) and log from worker threads: they run on their own, after the tests that may run in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SocketCollection
{
    public const string Name = "Sockets";
}
