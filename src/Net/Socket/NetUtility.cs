using System.Net;
using System.Net.Sockets;
using Platform.Core;

namespace Net.Socket;

public static class NetUtility
{
    /// <summary>This host's first IPv4 address as dotted text, or null when its name has none (or cannot be looked up).</summary>
    public static string? GetIP()
    {
        string name = Dns.GetHostName();
        try
        {
            foreach (var address in Dns.GetHostEntry(name).AddressList)
            {
                if (address.AddressFamily == AddressFamily.InterNetwork) return address.ToString();
            }
        }
        catch (SocketException e)
        {
            Log.Warning("host name {0} can not be looked up: {1}", name, e.Message);
        }
        return null;
    }
}
