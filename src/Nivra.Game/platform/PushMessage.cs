namespace Nivra.Platform;

/// <summary>One operator message as a client receives it.</summary>
public sealed record PushMessage(string From, string Title, string Body, IReadOnlyDictionary<string, string> Data);
