using System.Globalization;

namespace Nivra.Backend;

/// <summary>Reads the executable's flags and environment variables into options.</summary>
public static class CommandLine
{
    public const string Usage =
        "usage: Nivra.Backend [--urls URL[;URL...]] [--data DIR] [--admin-key-file PATH | --admin-key KEY] [--version-code N] [--credit-cap COINS] [--credit-rate COINS_PER_S] [--seed FILE] [--dev-signin on|off|public]\n" +
        "                    [--player-rate REQUESTS_PER_S] [--signin-rate REQUESTS_PER_S] [--store postgres://USER:PASSWORD@HOST:PORT/DB] [--room-key-file PATH] [--node-id NAME]\n" +
        "                    [--interstitial-interval SECONDS]\n" +
        "                    [--openid-google ISSUER,CLIENT_ID] [--openid-apple ISSUER,CLIENT_ID] (secrets: NIVRA_OPENID_GOOGLE_SECRET, NIVRA_OPENID_APPLE_SECRET)\n" +
        "environment: NIVRA_BACKEND_URLS, NIVRA_BACKEND_DATA, NIVRA_BACKEND_ADMIN_KEY(_FILE), NIVRA_BACKEND_VERSION_CODE,\n" +
        "             NIVRA_BACKEND_CREDIT_CAP, NIVRA_BACKEND_CREDIT_RATE, NIVRA_BACKEND_SEED,\n" +
        "             NIVRA_BACKEND_DEV_SIGNIN, NIVRA_BACKEND_PLAYER_RATE, NIVRA_BACKEND_SIGNIN_RATE,\n" +
        "             NIVRA_BACKEND_STORE, NIVRA_BACKEND_NODE_ID, NIVRA_BACKEND_INTERSTITIAL_INTERVAL,\n" +
        "             NIVRA_ROOM_KEY (the key shared with the room servers);\n" +
        "             the store's password may also come from PGPASSWORD or the password file (PGPASSFILE, ~/.pgpass)";

    /// <summary>Null when a flag is unknown or a value does not parse; refuses (with the cause) a secret file it cannot read.</summary>
    public static BackendOptions? Parse(string[] args, Func<string, string?> env)
    {
        var values = new Dictionary<string, string?>
        {
            ["--urls"] = env("NIVRA_BACKEND_URLS") ?? env("ASPNETCORE_URLS"),
            ["--data"] = env("NIVRA_BACKEND_DATA"),
            ["--admin-key"] = env("NIVRA_BACKEND_ADMIN_KEY"),
            ["--version-code"] = env("NIVRA_BACKEND_VERSION_CODE"),
            ["--credit-cap"] = env("NIVRA_BACKEND_CREDIT_CAP"),
            ["--credit-rate"] = env("NIVRA_BACKEND_CREDIT_RATE"),
            ["--seed"] = env("NIVRA_BACKEND_SEED"),
            ["--dev-signin"] = env("NIVRA_BACKEND_DEV_SIGNIN"),
            ["--store"] = env("NIVRA_BACKEND_STORE"),
            ["--player-rate"] = env("NIVRA_BACKEND_PLAYER_RATE"),
            ["--signin-rate"] = env("NIVRA_BACKEND_SIGNIN_RATE"),
            ["--interstitial-interval"] = env("NIVRA_BACKEND_INTERSTITIAL_INTERVAL"),
            ["--admin-key-file"] = env("NIVRA_BACKEND_ADMIN_KEY_FILE"),
            ["--room-key-file"] = null,
            ["--node-id"] = env("NIVRA_BACKEND_NODE_ID"),
            ["--openid-google"] = env("NIVRA_OPENID_GOOGLE"),
            ["--openid-apple"] = env("NIVRA_OPENID_APPLE"),
        };
        for (var i = 0; i < args.Length; i++)
        {
            if (!values.ContainsKey(args[i]) || i + 1 >= args.Length)
            {
                return null;
            }
            values[args[i]] = args[++i];
        }

        long versionCode = 1;
        int creditCap = 6 * 3600;
        if (values["--version-code"] is { } v && !long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out versionCode))
        {
            return null;
        }
        if (values["--credit-cap"] is { } c && (!int.TryParse(c, NumberStyles.Integer, CultureInfo.InvariantCulture, out creditCap) || creditCap < 0))
        {
            return null;
        }
        double creditRate = 1;
        if (values["--credit-rate"] is { } r && (!double.TryParse(r, NumberStyles.Float, CultureInfo.InvariantCulture, out creditRate) || !(creditRate >= 0) || double.IsInfinity(creditRate)))
        {
            return null;
        }
        // The development sign-in lets anyone sign in as any account name: fine on loopback, off for deployments;
        // "public" is the operator saying he wants it on an address others reach.
        var devSignIn = values["--dev-signin"] ?? "on";
        if (devSignIn is not ("on" or "off" or "public"))
        {
            return null;
        }
        var defaults = new BackendOptions { DataDirectory = "" };
        if (!TryRate(values["--player-rate"], defaults.PlayerRequestsPerSecond, out var playerRate) ||
            !TryRate(values["--signin-rate"], defaults.AddressSignInsPerSecond, out var signInRate))
        {
            return null;
        }
        var providers = new List<SignIn.OpenIdProviderOptions>();
        foreach (var name in new[] { "google", "apple" })
        {
            if (values["--openid-" + name] is not { } given)
            {
                continue;
            }
            // ISSUER,CLIENT_ID; a client secret only from the environment, so it never sits on a command line.
            var parts = given.Split(',', StringSplitOptions.TrimEntries);
            if (parts.Length != 2 || !Uri.TryCreate(parts[0], UriKind.Absolute, out _) || parts[1].Length == 0)
            {
                return null;
            }
            providers.Add(new SignIn.OpenIdProviderOptions(name, parts[0], parts[1], env($"NIVRA_OPENID_{name.ToUpperInvariant()}_SECRET")));
        }
        int interstitialInterval = defaults.InterstitialIntervalSeconds;
        if (values["--interstitial-interval"] is { } ii && (!int.TryParse(ii, NumberStyles.Integer, CultureInfo.InvariantCulture, out interstitialInterval) || interstitialInterval < 0))
        {
            return null;
        }
        var roomKey = values["--room-key-file"] is { } keyFile ? ReadSecret(keyFile, "room key") : env("NIVRA_ROOM_KEY");
        // A key in a file stays off the command line, where every user of the machine can read it.
        var adminKey = values["--admin-key-file"] is { } adminKeyFile ? ReadSecret(adminKeyFile, "admin key") : values["--admin-key"];
        // Several URLs separated by ';', as the host convention has it: every one is served.
        var urls = values["--urls"]?.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var url = urls is { Length: > 0 } ? string.Join(';', urls) : null;
        return new BackendOptions
        {
            Url = url ?? "http://127.0.0.1:5080",
            DataDirectory = values["--data"] ?? DefaultDataDirectory(),
            AdminKey = adminKey,
            VersionCode = versionCode,
            CreditBankCap = creditCap,
            CreditCoinsPerSecond = creditRate,
            SeedFile = values["--seed"],
            EnableDevelopmentSignIn = devSignIn != "off",
            Store = values["--store"],
            AllowDevelopmentSignInBeyondLoopback = devSignIn == "public",
            PlayerRequestsPerSecond = playerRate,
            PlayerRequestBurst = Math.Max(defaults.PlayerRequestBurst, playerRate * 10),
            AddressSignInsPerSecond = signInRate,
            AddressSignInBurst = Math.Max(defaults.AddressSignInBurst, signInRate * 10),
            RoomKey = roomKey is { Length: > 0 } ? roomKey : null,
            NodeId = values["--node-id"] ?? defaults.NodeId,
            OpenIdProviders = providers,
            InterstitialIntervalSeconds = interstitialInterval,
        };
    }

    /// <summary>The secret a file holds (its surrounding whitespace dropped).</summary>
    private static string ReadSecret(string path, string what)
    {
        try
        {
            return File.ReadAllText(path).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BackendStartException($"cannot read the {what} file {path}: {e.Message}", e);
        }
    }

    /// <summary>A requests-per-second setting: absent keeps the default, 0 turns the limit off.</summary>
    private static bool TryRate(string? text, int fallback, out int rate)
    {
        rate = fallback;
        return text is null || (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out rate) && rate >= 0);
    }

    /// <summary>The user's data folder (XDG), created when missing: a fresh machine has no ~/.local/share yet.</summary>
    private static string DefaultDataDirectory()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return Path.Combine(root.Length > 0 ? root : Path.GetFullPath("."), "Nivra", "backend");
    }
}
