/*
 * Names the integers a channel hands to its error callback, which carries the successful connect
 * as well as failures. Channel casts a failed completion's SocketError straight to int, so the
 * socket-layer values must stay equal to that enum's, and a number without a constant here can
 * still arrive.
 */
namespace Net.Socket.Channels;

/// <summary>
/// The codes a channel passes to its error callback: its own (20001 and up), and the socket layer's errors
/// under their Windows Sockets numbers, which is how <see cref="System.Net.Sockets.SocketError"/> numbers them
/// on every platform.
/// </summary>
public static class ErrorCode
{
    /// <summary>
    /// Reported when SendAsync throws on starting; a send that fails on completion reports its
    /// socket error number instead.
    /// </summary>
    public const int SendError = 20001;
    /// <summary>
    /// Reported when the receive buffer cannot be set, ReceiveAsync throws on starting, or the read
    /// callback throws.
    /// </summary>
    public const int RecvError = 20002;
    /// <summary>
    /// Reported when a receive or send completes without error but moved 0 bytes.
    /// </summary>
    public const int PeerDisconnect = 20003;
    /// <summary>
    /// Not a failure: queued ahead of the connect callback, so an owner that disposes on every code
    /// would close the new connection.
    /// </summary>
    public const int ConnectSuccess = 20004;
    public const int Disconnect = 20005;
    public const int AlreadyHadSocket = 20006;
    public const int ParseError = 20007;
    public const int GetError = 20008;
    public const int ListenError = 20009;

    public const int SocketError = -1;
    public const int Success = 0;
    public const int OperationAborted = 995;
    public const int IOPending = 997;
    public const int Interrupted = 10004;
    public const int AccessDenied = 10013;
    public const int Fault = 10014;
    public const int InvalidArgument = 10022;
    public const int TooManyOpenSockets = 10024;
    public const int WouldBlock = 10035;
    public const int InProgress = 10036;
    public const int AlreadyInProgress = 10037;
    public const int NotSocket = 10038;
    public const int DestinationAddressRequired = 10039;
    public const int MessageSize = 10040;
    public const int ProtocolType = 10041;
    public const int ProtocolOption = 10042;
    public const int ProtocolNotSupported = 10043;
    public const int SocketNotSupported = 10044;
    public const int OperationNotSupported = 10045;
    public const int ProtocolFamilyNotSupported = 10046;
    public const int AddressFamilyNotSupported = 10047;
    public const int AddressAlreadyInUse = 10048;
    public const int AddressNotAvailable = 10049;
    public const int NetworkDown = 10050;
    public const int NetworkUnreachable = 10051;
    public const int NetworkReset = 10052;
    public const int ConnectionAborted = 10053;
    /// <summary>
    /// A reset by the peer arrives as this number, an orderly close as PeerDisconnect.
    /// </summary>
    public const int ConnectionReset = 10054;
    public const int IsConnected = 10056;
    public const int NotConnected = 10057;
    public const int Shutdown = 10058;
    public const int TimedOut = 10060;
    public const int ConnectionRefused = 10061;
    public const int HostDown = 10064;
    public const int HostUnreachable = 10065;
    public const int ProcessLimit = 10067;
    public const int SystemNotReady = 10091;
    public const int VersionNotSupported = 10092;
    public const int NotInitialized = 10093;
    public const int Disconnecting = 10101;
    public const int TypeNotFound = 10109;
    public const int HostNotFound = 11001;
    public const int TryAgain = 11002;
    public const int NoRecovery = 11003;
    public const int NoData = 11004;
}
