namespace Nivra.Engine.Platform;

/// <summary>Hands a checked link (http, https or mailto) to whatever opens links on this machine.</summary>
public interface ILinkOpener
{
    /// <summary>True when the link was handed over; failures are logged by the opener.</summary>
    bool Open(Uri link);
}
