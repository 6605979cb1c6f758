using Nivra.Engine.Logging;

namespace Nivra.Engine.Platform;

/// <summary>The opener of hosts with no desktop (tests, servers): it logs the link's host and opens nothing.</summary>
public sealed class HeadlessLinkOpener : ILinkOpener
{
    public bool Open(Uri link)
    {
        Log.Info("app", $"not opening the {link.Scheme} link to '{LinkPolicy.Describe(link)}': this host has no desktop");
        return false;
    }
}
