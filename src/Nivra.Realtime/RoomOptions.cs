namespace Nivra.Realtime;

/// <summary>Settings of a room being created.</summary>
public sealed record RoomOptions
{
    /// <summary>1 to 255; the server may cap it lower.</summary>
    public byte MaxPlayers { get; init; } = 5;

    /// <summary>Listed in its lobby's room list.</summary>
    public bool IsVisible { get; init; } = true;

    /// <summary>Others may join.</summary>
    public bool IsOpen { get; init; } = true;
}
