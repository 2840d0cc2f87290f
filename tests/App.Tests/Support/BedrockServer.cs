using BlockShelf.Tests.Shared;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;

namespace BlockShelf.App.Tests.Support;

/// <summary>
/// A real Bedrock protocol server on 127.0.0.1 (the npm package "bedrock-protocol" on its native RakNet
/// backend), installed on first use into a cache folder outside the repository. Its own ping client reads
/// the server's answer once at start; that reading is <see cref="Reference"/>.
/// </summary>
internal sealed class BedrockServer : IDisposable
{
    private static readonly string[] Packages = ["bedrock-protocol@3.59.0", "raknet-native@1.2.3"];
    private static readonly Lazy<(string? Folder, string Why)> _installed = new(Install);

    private readonly System.Diagnostics.Process _process;

    private BedrockServer(System.Diagnostics.Process process, int port, JsonObject reference)
    {
        _process = process;
        Port = port;
        Reference = reference;
    }

    public int Port { get; }

    /// <summary>The advertisement as the package's own ping client read it (motd, levelName, playersOnline, playersMax, version, protocol, gamemode).</summary>
    public JsonObject Reference { get; }

    /// <summary>Starts a server whose motd, level name and player limit are given; null with the reason when it cannot run here.</summary>
    public static BedrockServer? Start(string motd, string levelName, int maxPlayers, out string why)
    {
        var (folder, reason) = _installed.Value;
        why = reason;
        if (folder == null) return null;
        int port;
        using (var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))) port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        var start = new ProcessStartInfo("node", [Path.Combine(folder, "serve.js"), "127.0.0.1", port.ToString(), motd, levelName, maxPlayers.ToString()])
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        var process = System.Diagnostics.Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        // The native library prints notes of its own on the same output; the reading is the line marked as such.
        var line = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is { } l)
                if (l.StartsWith(Marker, StringComparison.Ordinal)) return JsonNode.Parse(l[Marker.Length..]) as JsonObject;
            return null;
        });
        if (!line.Wait(TimeSpan.FromSeconds(30)) || line.Result is not { } reference)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
            why = $"the Bedrock server did not start: {(error.Wait(1000) ? error.Result.Trim() : "")}";
            return null;
        }
        return new BedrockServer(process, port, reference);
    }

    private static (string?, string) Install()
    {
        if (ChildProcess.RunToEnd("node", ["--version"], null, 10).Exit is not 0) return (null, "node is not installed");
        var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } x ? x : Path.Combine(Path.GetTempPath(), "blockshelf-cache");
        var folder = Path.Combine(cache, "BlockShelf", "bedrock-server");
        Directory.CreateDirectory(folder);
        if (!File.Exists(Path.Combine(folder, "node_modules", "bedrock-protocol", "package.json"))
            || !File.Exists(Path.Combine(folder, "node_modules", "raknet-native", "package.json")))
        {
            if (ChildProcess.RunToEnd("npm", ["install", "--no-audit", "--no-fund", "--no-save", "--prefix", folder, .. Packages], folder, 280).Exit != 0)
                return (null, $"npm could not install {string.Join(" ", Packages)}");
        }
        // Other test runs on this machine share the folder: the script is replaced whole, never rewritten in place.
        var script = Path.Combine(folder, "serve.js");
        var temp = script + "." + Guid.NewGuid().ToString("N");
        File.WriteAllText(temp, Script);
        File.Move(temp, script, overwrite: true);
        return (folder, "");
    }

    public void Dispose()
    {
        try
        {
            _process.StandardInput.Close();
            if (!_process.WaitForExit(3000)) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }

    private const string Marker = "advertisement: ";

    private const string Script = """
        // A Bedrock server on the given loopback address; prints its advertisement as read by the package's own
        // ping client, then serves until its input closes (at most a minute).
        const bedrock = require('bedrock-protocol');
        const [host, port, motd, levelName, maxPlayers] = process.argv.slice(2);
        bedrock.createServer({ host, port: Number(port), raknetBackend: 'raknet-native', offline: true, maxPlayers: Number(maxPlayers), motd: { motd, levelName } });
        const stop = setTimeout(() => process.exit(0), 60000);
        process.stdin.on('end', () => { clearTimeout(stop); process.exit(0); });
        process.stdin.resume();
        bedrock.ping({ host, port: Number(port) })
          .then((ad) => console.log('advertisement: ' + JSON.stringify(ad)))
          .catch((e) => { console.error(String(e && e.stack || e)); process.exit(1); });
        """;
}
