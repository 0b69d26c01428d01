using System.Runtime.InteropServices;

namespace Net.Socket.Framed;

/// <summary>Copies a plain record to its fixed byte image and back, through a native buffer that is always freed.</summary>
public static class MarshalBuffer
{
    public static byte[] StructToByteData(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        int size = Marshal.SizeOf(record);
        var bytes = new byte[size];
        IntPtr native = Marshal.AllocHGlobal(size);
        bool filled = false;
        try
        {
            Marshal.StructureToPtr(record, native, false);
            filled = true;
            Marshal.Copy(native, bytes, 0, size);
        }
        finally
        {
            if (filled) Marshal.DestroyStructure(native, record.GetType());
            Marshal.FreeHGlobal(native);
        }
        return bytes;
    }

    /// <summary>Rebuilds a record of <paramref name="type"/>; bytes shorter than its image are refused.</summary>
    public static object ByteToStructData(byte[] bytes, Type type)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(type);
        int size = Marshal.SizeOf(type);
        if (bytes.Length < size) throw new ArgumentException($"a {type.Name} needs {size} bytes, not {bytes.Length}", nameof(bytes));
        IntPtr native = Marshal.AllocHGlobal(size);
        try
        {
            Marshal.Copy(bytes, 0, native, size);
            return Marshal.PtrToStructure(native, type)
                   ?? throw new ArgumentException($"{type.Name} can not be rebuilt", nameof(type));
        }
        finally
        {
            Marshal.FreeHGlobal(native);
        }
    }
}
