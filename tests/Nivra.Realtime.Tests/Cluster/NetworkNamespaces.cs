using System.Diagnostics;

namespace Nivra.Realtime.Tests.Cluster;

/// <summary>
/// Test hosts on this machine: one network namespace per host, each joined by a veth pair to a bridge
/// of its own in this namespace, on a private /24 that exists only here. <see cref="CutOff"/> drops all
/// of a host's traffic with nftables, as a failed link would. Needs root, iproute2 and nftables.
/// </summary>
public sealed class NetworkNamespaces : IDisposable
{
    private readonly string _prefix;
    private readonly string _bridge;
    private readonly List<(string Namespace, string Veth)> _hosts = [];

    private NetworkNamespaces(string prefix, int subnet)
    {
        _prefix = prefix;
        _bridge = $"{prefix}br";
        Subnet = subnet;
    }

    /// <summary>Third octet of 10.231.X.0/24.</summary>
    public int Subnet { get; }

    /// <summary>This namespace's address on the bridge: where the directory and the clients live.</summary>
    public string BridgeAddress => $"10.231.{Subnet}.1";

    /// <summary>Why these tests cannot run here, or null when they can.</summary>
    public static string? Unavailable { get; } = Probe();

    private static string? Probe()
    {
        if (Environment.UserName != "root")
            return "network namespaces need root";
        if (!File.Exists("/usr/sbin/nft") && !File.Exists("/sbin/nft"))
            return "nftables is not installed (Debian: apt-get install nftables)";
        string name = $"nvprobe{Environment.ProcessId}";
        bool made = Run("ip", $"netns add {name}", throwOnError: false) == 0;
        if (made)
            Run("ip", $"netns del {name}", throwOnError: false);
        return made ? null : "this kernel refuses `ip netns add`";
    }

    public static NetworkNamespaces Create()
    {
        // A short prefix (interface names hold 15 characters) unique to this process and call.
        int tag = Random.Shared.Next(0x1000, 0xFFFF);
        var nets = new NetworkNamespaces($"nv{tag:x4}", 16 + tag % 200);
        try
        {
            Run("ip", $"link add {nets._bridge} type bridge");
            Run("ip", $"addr add {nets.BridgeAddress}/24 dev {nets._bridge}");
            Run("ip", $"link set {nets._bridge} up");
        }
        catch
        {
            nets.Dispose();
            throw;
        }
        return nets;
    }

    /// <summary>Adds host n (1 to 200) and returns its namespace's name; its address is <see cref="AddressOf"/>.</summary>
    public string AddHost(int n)
    {
        string ns = $"{_prefix}h{n}";
        string outside = $"{_prefix}v{n}";
        Run("ip", $"netns add {ns}");
        _hosts.Add((ns, outside));
        Run("ip", $"link add {outside} type veth peer name eth0 netns {ns}");
        Run("ip", $"link set {outside} master {_bridge} up");
        Run("ip", $"-n {ns} addr add {AddressOf(n)}/24 dev eth0");
        Run("ip", $"-n {ns} link set eth0 up");
        Run("ip", $"-n {ns} link set lo up");
        return ns;
    }

    public string AddressOf(int n) => $"10.231.{Subnet}.{10 + n}";

    /// <summary>Drops every packet into and out of the host: its processes live on, unreachable.</summary>
    public void CutOff(string ns)
    {
        Run("ip", $"netns exec {ns} nft add table inet cut");
        Run("ip", $"netns exec {ns} nft add chain inet cut in {{ type filter hook input priority 0 ; policy drop ; }}");
        Run("ip", $"netns exec {ns} nft add chain inet cut out {{ type filter hook output priority 0 ; policy drop ; }}");
    }

    /// <summary>Drops the host's packets to one address and port (its directory), while its players stay connected.</summary>
    public void CutOff(string ns, string address, int port)
    {
        Run("ip", $"netns exec {ns} nft add table inet cut");
        Run("ip", $"netns exec {ns} nft add chain inet cut out {{ type filter hook output priority 0 ; policy accept ; }}");
        Run("ip", $"netns exec {ns} nft add rule inet cut out ip daddr {address} tcp dport {port} drop");
    }

    /// <summary>Ends a cut made by either form of <see cref="CutOff(string)"/>.</summary>
    public void Heal(string ns) => Run("ip", $"netns exec {ns} nft delete table inet cut");

    public void Dispose()
    {
        foreach (var (ns, veth) in _hosts)
        {
            Run("ip", $"netns del {ns}", throwOnError: false);
            // A namespace outlives its name while sockets of a cut-off host linger in it; its veth pair goes now.
            Run("ip", $"link del {veth}", throwOnError: false);
        }
        Run("ip", $"link del {_bridge}", throwOnError: false);
    }

    private static int Run(string program, string arguments, bool throwOnError = true)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        // nft takes a chain's definition as separate words, braces and semicolons included.
        foreach (var word in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            start.ArgumentList.Add(word);
        using var process = Process.Start(start)!;
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0 && throwOnError)
            throw new InvalidOperationException($"{program} {arguments} failed ({process.ExitCode}): {error.Trim()}");
        return process.ExitCode;
    }
}
