using System.Text;
using System.Text.Json;

namespace Nivra.Bots;

/// <summary>What one bot did, printed as one JSON line when it ends.</summary>
public sealed class BotReport
{
    public string Name { get; set; } = "";

    public string Room { get; set; } = "";

    public double SecondsPlayed { get; set; }

    /// <summary>The points of the bot's best drift.</summary>
    public int DriftPoints { get; set; }

    /// <summary>Coins its drifts earned on the device.</summary>
    public int CoinsEarned { get; set; }

    /// <summary>How much its backend balance grew while it played.</summary>
    public int CoinsBanked { get; set; }

    /// <summary>Coins banked per minute of play.</summary>
    public double CoinsPerMinute => SecondsPlayed > 0 ? CoinsBanked / (SecondsPlayed / 60.0) : 0;

    /// <summary>Laps of the ring road it completed.</summary>
    public int Laps { get; set; }

    /// <summary>Chat lines it sent to its room.</summary>
    public int ChatLines { get; set; }

    /// <summary>Tanks it filled at a gas station.</summary>
    public int Refuels { get; set; }

    /// <summary>Room connections lost while it played, and those mended without a dialog.</summary>
    public int Disconnects { get; set; }

    public int Reconnects { get; set; }

    public List<string> Errors { get; } = new();

    /// <summary>Frames its game loop ran per second of wall time (for the load bench).</summary>
    public double FramesPerSecond { get; set; }

    public bool Succeeded => Errors.Count == 0;

    public string ToJsonLine()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("name", Name);
            json.WriteString("room", Room);
            json.WriteNumber("seconds", Math.Round(SecondsPlayed, 1));
            json.WriteNumber("driftPoints", DriftPoints);
            json.WriteNumber("coinsEarned", CoinsEarned);
            json.WriteNumber("coinsBanked", CoinsBanked);
            json.WriteNumber("coinsPerMinute", Math.Round(CoinsPerMinute, 1));
            json.WriteNumber("laps", Laps);
            json.WriteNumber("chatLines", ChatLines);
            json.WriteNumber("refuels", Refuels);
            json.WriteNumber("fps", Math.Round(FramesPerSecond, 1));
            json.WriteNumber("disconnects", Disconnects);
            json.WriteNumber("reconnects", Reconnects);
            json.WriteStartArray("errors");
            foreach (var error in Errors)
                json.WriteStringValue(error);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
