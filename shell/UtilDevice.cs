using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using PivraEngine;
using PivraLua;

namespace GameShell;

/// <summary>Device, network and engine facts and operations for the scripts.</summary>
public static partial class Util
{
    /// <summary>The platform's name by the engine's platform number; "UNKNOWN" for any number not listed.</summary>
    public static string GetPlatform() => PlatformName((int)Application.platform);

    internal static string PlatformName(int platform) => platform switch
    {
        0 => "OSXEditor",
        1 => "OSX",
        2 => "WIN32",
        7 => "WIN32Editor",
        8 => "IOS",
        11 => "ANDROID",
        _ => "UNKNOWN",
    };

    /// <summary>True unless the engine reports the network as not reachable.</summary>
    public static bool NetAvailable => Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>True when the network is reachable through a local-area (Wi-Fi or cable) link.</summary>
    public static bool IsWifi => Application.internetReachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Vibrates the device once, where it can.</summary>
    public static void Vibrate() => Handheld.Vibrate();

    /// <summary>
    /// The hardware address (hex digits, no separators) of the first network interface that has one,
    /// or of "en0" when that comes first; "" when none has. Each interface's name goes to the engine
    /// log on the way. An address of all zeros (the loopback's) counts as none.
    /// </summary>
    public static string GetMacAddress()
    {
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            Debug.Log(nic.Name);
            var bytes = nic.GetPhysicalAddress().GetAddressBytes();
            var mac = bytes.Any(b => b != 0) ? Convert.ToHexString(bytes) : "";
            if (nic.Name == "en0" || mac.Length > 0) return mac;
        }
        return "";
    }

    /// <summary>The first address of this machine's host name as text, or "".</summary>
    public static string GetIPAddress()
    {
        foreach (var address in Dns.GetHostAddresses(Dns.GetHostName()))
        {
            var text = address.ToString();
            if (text.Length > 0) return text;
        }
        return "";
    }

    /// <summary>
    /// <paramref name="host"/> as an address: the literal itself, or else the first IPv6 address it
    /// resolves to, or the first address of any family (logged with its family's name). True; a host
    /// that does not resolve fails with the resolver's error.
    /// </summary>
    public static bool ParseIpFromHost(string host, out IPAddress address)
    {
        if (IPAddress.TryParse(host, out var literal))
        {
            address = literal;
            return true;
        }
        var all = Dns.GetHostAddresses(host);
        if (all.Length == 0) throw new SocketException((int)SocketError.HostNotFound);
        address = all.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetworkV6) ?? all[0];
        LogError("serali addressipv6=" + address.AddressFamily);
        return true;
    }

    /// <summary>The scripts' form: the address as text.</summary>
    public static string ParseIpFromHost(string host)
    {
        ParseIpFromHost(host, out var address);
        return address.ToString();
    }

    /// <summary>Stores the string under the key in the stored preferences.</summary>
    public static void SaveToPrefs(string key, string data) => PlayerPrefs.SetString(key, data);

    /// <summary>The stored string, or "" when the key is missing.</summary>
    public static string GetFromPrefs(string key) => PlayerPrefs.GetString(key, "");

    /// <summary>Destroys the scene object of every child of <paramref name="go"/>, last child first:
    /// at once when <paramref name="flag"/>, at the end of the frame otherwise.</summary>
    public static void ClearChild(Transform? go, bool flag)
    {
        if (go is null || go.IsDestroyed) return;
        for (var i = go.childCount - 1; i >= 0; i--)
        {
            var child = go.GetChild(i).gameObject;
            if (flag) PivraEngine.Object.DestroyImmediate(child);
            else PivraEngine.Object.Destroy(child);
        }
    }

    /// <summary>True when <paramref name="obj"/> is none or its engine object has been destroyed.</summary>
    public static bool UObjectDestroyed(PivraEngine.Object? obj) => !PivraEngine.Object.IsAlive(obj);

    /// <summary>Tints the skeletal animation on <paramref name="obj"/> (8-bit channels, 255 is full).</summary>
    public static void SetSkeletonColor(GameObject obj, Color32 color)
    {
        var animation = obj.GetComponent<SkeletonAnimation>()
            ?? throw new ArgumentException(obj.name + " has no skeletal animation", nameof(obj));
        animation.skeleton.SetColor(color);
    }

    /// <summary>Collects the managed heap and the Lua VM, then lets the engine release unused assets.</summary>
    public static void ClearMemory()
    {
        GC.Collect();
        LuaManager.inst?.LuaGC();
        Resources.UnloadUnusedAssets();
    }

    /// <summary>Unloads the assets nothing refers to any more.</summary>
    public static void UnloadUnusedAssets() => Resources.UnloadUnusedAssets();

    /// <summary>The bytes as the value scripts receive as a byte string.</summary>
    public static LuaByteBuffer BytesToBuffer(byte[] buf) => new(buf);

    /// <summary>Exactly the bytes of such a value.</summary>
    public static byte[] BufferToBytes(LuaByteBuffer data) =>
        data.Length == data.Buffer.Length ? data.Buffer : data.ToArray();

    /// <summary>Always 0: there are no runtime files to check on this platform.</summary>
    public static int CheckRuntimeFile() => 0;

    /// <summary>Logs the full text (type, message, stack trace) of the inner failure, or of the failure itself.</summary>
    public static void LogException(Exception e) => LogError((e.InnerException ?? e).ToString());
}
