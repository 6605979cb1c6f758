namespace Nivra.Backend.Client.Contracts;

/// <summary>The registration token of a signed-in client: it alone opens that client's message channel.</summary>
public sealed class PushRegisterResponse
{
    public string Token { get; set; } = "";
}

public sealed class PushPollRequest
{
    public string Token { get; set; } = "";

    /// <summary>The sequence number of the last message the client has; only later ones come back.</summary>
    public long After { get; set; }
}

public sealed class PushMessageBody
{
    public long Seq { get; set; }

    public string From { get; set; } = "";

    public string Title { get; set; } = "";

    public string Body { get; set; } = "";

    public Dictionary<string, string> Data { get; set; } = [];
}

public sealed class PushPollResponse
{
    public List<PushMessageBody> Messages { get; set; } = [];
}

/// <summary>An operator's message: to one player, or to every registered client when <see cref="To"/> is null.</summary>
public sealed class PushSendRequest
{
    public string? To { get; set; }

    public string From { get; set; } = "";

    public string Title { get; set; } = "";

    public string Body { get; set; } = "";

    public Dictionary<string, string>? Data { get; set; }
}

public sealed class PushSendResponse
{
    /// <summary>How many registered clients the message was queued for.</summary>
    public int Delivered { get; set; }
}
