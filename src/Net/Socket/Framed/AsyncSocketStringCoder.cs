/*
 * Converts strings to frame payloads and back, logging each decoded text.
 */
using System.Text;
using Platform.Core;

namespace Net.Socket.Framed;

/// <summary>Text messages as UTF-8.</summary>
public sealed class AsyncSocketStringCoder : AsyncSocketDataCoder<string>
{
    public string Decode(byte[] bytes)
    {
        // Malformed bytes decode to U+FFFD instead of throwing.
        string text = Encoding.UTF8.GetString(bytes);
        Log.Info("收到服务器消息:{0}", text);
        return text;
    }

    public byte[] Encode(string obj) => Encoding.UTF8.GetBytes(obj);
}
