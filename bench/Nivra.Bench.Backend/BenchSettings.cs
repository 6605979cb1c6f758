/*
 * Turns the command line into one immutable settings record for a bench run. Parse reads name and
 * value pairs over a set of defaults, checks the numbers, the server kind and the URL, and returns
 * null at the first thing it can't accept. Program then prints Usage and exits with code 2, so
 * LoadRun starts with numbers already in range.
 */
using System.Globalization;

namespace Nivra.Bench.Backend;

public sealed record BenchSettings(int Seconds, int Players, Uri? Url, int Rate, string? DataDirectory, bool Embedded, int Processes = 1, string? Store = null)
{
    public const string Usage = "usage: Nivra.Bench.Backend [--seconds 30] [--players 200] [--rate 6000] [--server process|embedded | --url http://127.0.0.1:5080/ [--data DIR]]\n" +
        "                          [--processes N --store postgres://USER@HOST:PORT/DB]\n" +
        "  --processes: that many backend processes over one PostgreSQL database (--store), the players spread over them\n" +
        "  --server: the backend in its own process (the default) or inside the load generator's\n" +
        "  --rate: requests per second offered by all players together, evenly paced; 0 sends each request as soon as the last answered";

    public static BenchSettings? Parse(string[] args)
    {
        int seconds = 30, players = 200, rate = 6000;
        Uri? url = null;
        string? data = null;
        var embedded = false;
        int processes = 1;
        string? store = null;
        // Arguments are taken two at a time; a last name without a value makes the whole parse
        // fail.
        for (var i = 0; i < args.Length; i += 2)
        {
            if (i + 1 >= args.Length)
            {
                return null;
            }
            var value = args[i + 1];
            switch (args[i])
            {
                // A number that doesn't parse or is out of range fails its guard and falls to
                // default: --seconds 0 parses, but isn't above 0, so the result is null rather
                // than the default of 30.
                case "--seconds" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out seconds) && seconds is > 0 and <= 600:
                    break;
                case "--players" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out players) && players is > 0 and <= 2000:
                    break;
                case "--rate" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out rate) && rate is >= 0 and <= 100_000:
                    break;
                case "--server" when value is "process" or "embedded":
                    embedded = value == "embedded";
                    break;
                case "--processes" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out processes) && processes is > 0 and <= 16:
                    break;
                case "--store":
                    store = value;
                    break;
                case "--data":
                    data = value;
                    break;
                // Only absolute loopback addresses pass, which keeps the load on this machine.
                case "--url" when Uri.TryCreate(value, UriKind.Absolute, out url) && url.IsLoopback:
                    break;
                default:
                    return null;
            }
        }
        // Checked after the loop, so --store may come before or after --processes. Without a store
        // each process would keep its players in its own data folder.
        if (processes > 1 && store is null)
        {
            return null;
        }
        return new BenchSettings(seconds, players, url, rate, data, embedded, processes, store);
    }
}
