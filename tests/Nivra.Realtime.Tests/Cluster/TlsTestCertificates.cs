/*
 * Makes throwaway TLS files for tests by running the openssl command in a new temporary folder.
 * Create is the way in: it writes the address extension, then makes the authority, the server's
 * key and signing request, and the signed certificate in turn, each step reading what earlier ones
 * left in the folder. The path properties only combine names, and Dispose deletes the folder with
 * the keys in it.
 */
using System.Diagnostics;

namespace Nivra.Realtime.Tests.Cluster;

/// <summary>A private certificate authority and a server certificate for 127.0.0.1 it signed, made with openssl in a folder of the test's.</summary>
public sealed class TlsTestCertificates : IDisposable
{
    private TlsTestCertificates(string folder) => Folder = folder;

    public string Folder { get; }

    public string Authority => Path.Combine(Folder, "ca.crt");

    public string Certificate => Path.Combine(Folder, "server.crt");

    public string Key => Path.Combine(Folder, "server.key");

    public static TlsTestCertificates Create()
    {
        var certificates = new TlsTestCertificates(Directory.CreateTempSubdirectory("nivra-tls-").FullName);
        // Clients match an IP address against the subject alternative name, so the address must be
        // here as well as in the subject.
        File.WriteAllText(Path.Combine(certificates.Folder, "san"), "subjectAltName=IP:127.0.0.1\n");
        certificates.OpenSsl("req -x509 -newkey rsa:2048 -nodes -keyout ca.key -out ca.crt -days 1 -subj /CN=nivra-test-ca");
        certificates.OpenSsl("req -newkey rsa:2048 -nodes -keyout server.key -out server.csr -subj /CN=127.0.0.1");
        // Needs ca.crt, ca.key, server.csr and san from the steps above, found by bare name
        // because openssl runs inside Folder.
        certificates.OpenSsl("x509 -req -in server.csr -CA ca.crt -CAkey ca.key -CAcreateserial -out server.crt -days 1 -extfile san");
        return certificates;
    }

    private void OpenSsl(string arguments)
    {
        var start = new ProcessStartInfo("openssl") { WorkingDirectory = Folder, RedirectStandardError = true, RedirectStandardOutput = true };
        // Splitting on each space means no single argument may contain one.
        foreach (var word in arguments.Split(' '))
            start.ArgumentList.Add(word);
        using var process = Process.Start(start)!;
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"openssl {arguments} failed: {error}");
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
