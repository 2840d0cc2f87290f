using BlockShelf.Tests.Shared;
using System.Diagnostics;

namespace BlockShelf.App.Tests.Support;

/// <summary>
/// The game maker's pack validator (the npm package "@minecraft/creator-tools", command "mct"), installed on first
/// use into a cache folder outside the repository. It runs in a network namespace of its own, so it can reach no
/// address at all: it looks for newer game versions on the web even when told to stay offline.
/// </summary>
internal sealed class CreatorTools
{
    private const string Package = "@minecraft/creator-tools@0.18.0";
    private static readonly Lazy<(CreatorTools? Tools, string Why)> _found = new(Install);

    private readonly string _mct;

    private CreatorTools(string mct) => _mct = mct;

    public static CreatorTools? Find(out string why)
    {
        var (tools, reason) = _found.Value;
        why = reason;
        return tools;
    }

    /// <summary>One finding of a validation: its kind, the check and finding that made it, what it says and where.</summary>
    public sealed record Finding(string Kind, string Check, string Text, string Path)
    {
        public override string ToString() => $"{Kind} {Check}: {Text} ({Path})";
    }

    private static (CreatorTools?, string) Install()
    {
        if (!OperatingSystem.IsLinux()) return (null, "the validator is only run where it can be cut off from the network (Linux)");
        if (ChildProcess.RunToEnd("unshare", ["-rn", "true"], null, 10) is not (0, _, _)) return (null, "unshare cannot give the validator a network namespace of its own");
        if (ChildProcess.RunToEnd("node", ["--version"], null, 10) is not (0, _, _)) return (null, "node is not installed");
        var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } x ? x : Path.Combine(Path.GetTempPath(), "blockshelf-cache");
        var folder = Path.Combine(cache, "BlockShelf", "creator-tools");
        var mct = Path.Combine(folder, "node_modules", ".bin", "mct");
        Directory.CreateDirectory(folder);
        if (!File.Exists(mct))
        {
            var (exit, _, error) = ChildProcess.RunToEnd("npm", ["install", "--no-audit", "--no-fund", "--no-save", "--prefix", folder, Package], folder, 280);
            if (exit != 0) return (null, $"npm could not install {Package}: {error.Trim()}");
        }
        return (new CreatorTools(mct), "");
    }

    /// <summary>Validates a pack file with the main checks, offline, and returns every finding of its report.</summary>
    public IReadOnlyList<Finding> Validate(string packFile)
    {
        var work = Directory.CreateTempSubdirectory("mct").FullName;
        // The report folder must not be the working folder, which the tool takes as its input folder.
        var output = Path.Combine(work, "report");
        try
        {
            var (exit, stdout, stderr) = ChildProcess.RunToEnd("unshare", ["-rn", _mct, "-o", output, "validate", "--if", Path.GetFullPath(packFile), "--offline"], work, 120);
            // The table of the report: its JSON twin leaves out the message of a finding that is the first of its kind.
            var report = Directory.GetFiles(output, "*.csv").SingleOrDefault()
                ?? throw new InvalidOperationException($"the validator wrote no report (exit {exit}): {stdout}\n{stderr}");
            // Test, TestId, Type, Item, Message, Data, Path (and further data for some findings).
            return ParseCsv(File.ReadAllText(report)).Skip(1).Where(r => r.Count >= 7)
                .Select(r => new Finding(r[2], r[0] + (int.TryParse(r[1], out var id) ? id.ToString("000") : r[1]), r[4] + (r[5].Length > 0 ? $" [{r[5]}]" : ""), r[6]))
                .ToList();
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>Rows of comma-separated fields, a field in double quotes holding commas, line breaks and doubled quotes.</summary>
    private static List<List<string>> ParseCsv(string text)
    {
        var rows = new List<List<string>>();
        var row = new List<string>();
        var field = new System.Text.StringBuilder();
        bool quoted = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                if (c != '"') field.Append(c);
                else if (i + 1 < text.Length && text[i + 1] == '"') field.Append(text[++i]);
                else quoted = false;
            }
            else if (c == '"') quoted = true;
            else if (c == ',') { row.Add(field.ToString()); field.Clear(); }
            else if (c == '\n')
            {
                row.Add(field.ToString());
                field.Clear();
                rows.Add(row);
                row = [];
            }
            else if (c != '\r') field.Append(c);
        }
        if (field.Length > 0 || row.Count > 0) { row.Add(field.ToString()); rows.Add(row); }
        return rows;
    }

}
