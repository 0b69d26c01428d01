using Platform.Core;

namespace Net.Socket.Framed;

/// <summary>
/// <see cref="MarshalStruct"/> messages as their fixed byte image. Data that the image cannot give back whole
/// (too long, or holding a zero character) is refused rather than cut.
/// </summary>
public sealed class AsyncSocketMarshalCoder : AsyncSocketDataCoder<MarshalStruct>
{
    public MarshalStruct Decode(byte[] bytes)
    {
        var record = (MarshalStruct)MarshalBuffer.ByteToStructData(bytes, typeof(MarshalStruct));
        record.data ??= "";
        Log.Info("接收到服务器消息type{0},data{1}", record.type, record.data);
        return record;
    }

    public byte[] Encode(MarshalStruct obj)
    {
        string data = obj.data ?? "";
        if (data.Length >= MarshalStruct.DataCapacity)
        {
            throw new ArgumentException($"data of {data.Length} characters does not fit the {MarshalStruct.DataCapacity - 1} of a MarshalStruct", nameof(obj));
        }
        if (data.Contains('\0')) throw new ArgumentException("data of a MarshalStruct can not hold a zero character", nameof(obj));
        return MarshalBuffer.StructToByteData(new MarshalStruct(obj.type, data));
    }
}
