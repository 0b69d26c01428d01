using System.Runtime.InteropServices;

namespace Net.Socket.Framed;

/// <summary>
/// A plain record with a fixed byte image: <see cref="type"/> in the first 4 bytes, then <see cref="data"/>
/// as UTF-16 in a field of <see cref="DataCapacity"/> characters, ended by a zero character.
/// </summary>
[StructLayout(LayoutKind.Sequential, CharSet = CharSet.Unicode)]
public struct MarshalStruct
{
    /// <summary>Characters in the data field, the ending zero included.</summary>
    public const int DataCapacity = 1024;

    public int type;

    [MarshalAs(UnmanagedType.ByValTStr, SizeConst = DataCapacity)]
    public string data;

    public MarshalStruct(int type, string data)
    {
        this.type = type;
        this.data = data;
    }
}
