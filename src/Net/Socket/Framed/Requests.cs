namespace Net.Socket.Framed;

/// <summary>A request a client sends, and that a reply may answer.</summary>
public interface IRequestHandler
{
    /// <summary>The request's bytes.</summary>
    byte[] Code();

    /// <summary>Whether this registered request is the one a reply answers.</summary>
    bool IsRequest();
}

/// <summary>A handler of responses; it has no operations.</summary>
public interface IResponseHandler
{
}

/// <summary>Turns typed messages into payload bytes and back.</summary>
public interface AsyncSocketDataCoder<T>
{
    T Decode(byte[] bytes);

    byte[] Encode(T obj);
}
