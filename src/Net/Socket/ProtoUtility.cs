using Google.Protobuf;
using Platform.Storage;

namespace Net.Socket;

/// <summary>
/// Protocol Buffers messages as files, one message per file. Files are closed in every case and errors reach
/// the caller; a write goes to a temporary file first, so a failed write leaves the old file whole.
/// </summary>
public static class ProtoUtility
{
    public static T FileToProtoData<T>(string path) where T : IMessage<T>, new()
    {
        var message = new T();
        using var stream = File.OpenRead(path);
        message.MergeFrom(stream);
        return message;
    }

    public static IMessage FileToProtoData(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(IMessage).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a Protocol Buffers message", nameof(type));
        var message = (IMessage)(Activator.CreateInstance(type) ?? throw new ArgumentException($"{type.Name} can not be created", nameof(type)));
        using var stream = File.OpenRead(path);
        message.MergeFrom(stream);
        return message;
    }

    public static void ProtoDataToFile<T>(string path, T message) where T : IMessage<T> => ProtoDataToFile(path, (IMessage)message);

    public static void ProtoDataToFile(string path, IMessage message)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(message);
        AtomicFile.Write(path, message.WriteTo);
    }
}
