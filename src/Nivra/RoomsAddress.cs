/*
 * Parses and prints room server addresses. TryParse splits host from ports and has TryPort check
 * the numbers, while TryParseList applies it to each comma-separated entry and stops at the first
 * bad one. Failures come back as a message, not an exception.
 */
using System.Globalization;

namespace Nivra;

/// <summary>
/// Where a room server listens: "HOST:TCP" (UDP on the next port) or "HOST:TCP/UDP", e.g.
/// "127.0.0.1:5055" or "rooms.example:7000/7001".
/// </summary>
public sealed record RoomsAddress(string Host, int TcpPort, int UdpPort)
{
    public const string Variable = "NIVRA_ROOMS_ADDRESS";

    /// <summary>
    /// Also what TryParse leaves in its out address when it fails.
    /// </summary>
    public static readonly RoomsAddress EmbeddedDefault = new("127.0.0.1", 5055, 5056);

    public static bool TryParse(string text, out RoomsAddress address, out string error)
    {
        address = EmbeddedDefault;
        error = "";
        // The last colon separates the ports, so "[::1]:7000" keeps its inner colons and yields
        // the host "::1".
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
        {
            error = $"'{text}' is not HOST:TCP or HOST:TCP/UDP";
            return false;
        }
        string host = text[..colon].Trim('[', ']');
        string[] ports = text[(colon + 1)..].Split('/');
        if (ports.Length > 2 || !TryPort(ports[0], out int tcp))
        {
            error = $"'{text}' has no usable TCP port";
            return false;
        }
        int udp = tcp + 1;
        // With one port the derived UDP port must still fit: 65535 would need 65536 and is
        // refused. With two, TryPort overwrites the derived value.
        if (ports.Length == 2 ? !TryPort(ports[1], out udp) : udp > 65535)
        {
            error = $"'{text}' has no usable UDP port";
            return false;
        }
        address = new RoomsAddress(host, tcp, udp);
        return true;
    }

    /// <summary>A comma-separated list of addresses, each as <see cref="TryParse"/> takes it; at least one.</summary>
    public static bool TryParseList(string text, out IReadOnlyList<RoomsAddress> addresses, out string error)
    {
        var list = new List<RoomsAddress>();
        // The same list that is filled below, so after a failure it holds the entries before the
        // bad one.
        addresses = list;
        error = "";
        foreach (var one in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!TryParse(one, out var address, out error))
                return false;
            list.Add(address);
        }
        if (list.Count == 0)
            error = $"'{text}' names no address";
        return list.Count > 0;
    }

    public override string ToString() => FormattableString.Invariant($"{Host}:{TcpPort}/{UdpPort}");

    private static bool TryPort(string text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 1 and <= 65535;
}
