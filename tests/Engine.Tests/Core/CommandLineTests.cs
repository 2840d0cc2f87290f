using BlockShelf.Engine.Services;
using BlockShelf.Engine.Services.Platform;

namespace BlockShelf.Engine.Tests.Core;

public class CommandLineTests
{
    public static TheoryData<string, string[]> Splits => new()
    {
        { "game", ["game"] },
        { "  game   --import  ", ["game", "--import"] },
        { "game\t-a\n-b", ["game", "-a", "-b"] },
        { "'my game' --x", ["my game", "--x"] },
        { "\"my game\" --x", ["my game", "--x"] },
        { "a'b c'd", ["ab cd"] },
        { "'it''s'", ["its"] },
        { "\"say \\\"hi\\\"\"", ["say \"hi\""] },
        { "\"back\\\\slash\" \"keep\\n\"", ["back\\slash", "keep\\n"] },
        { "'no \\escapes \"here\"'", ["no \\escapes \"here\""] },
        { "a\\ b c", ["a b", "c"] },
        { "\\'quoted\\'", ["'quoted'"] },
        { "one \\\ntwo", ["one", "two"] },
        { "'' x \"\"", ["", "x", ""] },
        { "$HOME `id` ; | & > *", ["$HOME", "`id`", ";", "|", "&", ">", "*"] },
        { "", [] },
        { "   ", [] },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void A_command_splits_into_words_as_a_shell_would_without_expanding_anything(string text, string[] words)
    {
        Assert.Equal(words, CommandLine.Split(text, out var problem));
        Assert.Null(problem);
    }

    [Theory]
    [InlineData("game 'open", "single")]
    [InlineData("game \"open", "double")]
    [InlineData("game \"a\\\"", "double")]
    public void An_unclosed_quote_is_refused_with_its_reason(string text, string kind)
    {
        Assert.Null(CommandLine.Split(text, out var problem));
        Assert.Contains(kind, problem);
    }

    [Theory]
    [InlineData(@"C:\Games\mc.exe --import", new[] { @"C:\Games\mc.exe", "--import" })]
    [InlineData(@"""C:\Program Files\mc.exe"" \""x\""", new[] { @"C:\Program Files\mc.exe", "\"x\"" })]
    [InlineData(@"\\server\share\mc.exe", new[] { @"\\server\share\mc.exe" })]
    public void With_windows_paths_a_backslash_is_a_separator_unless_it_escapes_a_quote(string text, string[] words) =>
        Assert.Equal(words, CommandLine.Split(text, out _, windowsPaths: true));

    [Theory]
    [InlineData("game", "game", new[] { "/d/x y.mcpack" })]
    [InlineData("game --import", "game", new[] { "--import", "/d/x y.mcpack" })]
    [InlineData("game {file} --quiet", "game", new[] { "/d/x y.mcpack", "--quiet" })]
    [InlineData("game --file={file}", "game", new[] { "--file=/d/x y.mcpack" })]
    [InlineData("'{file}' -x", "{file}", new[] { "-x", "/d/x y.mcpack" })]
    public void The_file_goes_where_the_placeholder_stands_or_last(string command, string program, string[] arguments)
    {
        var line = CommandLine.ForFile(command, "/d/x y.mcpack", out _);
        Assert.NotNull(line);
        Assert.Equal(program, line.Value.Program);
        Assert.Equal(arguments, line.Value.Arguments);
    }

    [Fact]
    public void A_command_that_is_the_path_of_a_program_with_blanks_is_that_program_alone()
    {
        var dir = Directory.CreateTempSubdirectory("command line ").FullName;
        var program = Path.Combine(dir, "my game");
        File.WriteAllText(program, "");
        var line = CommandLine.ForFile(program, "/x.mcpack", out _);
        Assert.Equal(program, line!.Value.Program);
        Assert.Equal(["/x.mcpack"], line.Value.Arguments);
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("game 'x", "quote is not closed")]
    [InlineData("'' --x", "names no program")]
    [InlineData("no-such-program-of-blockshelf {file}", "could not be started")]
    public void A_command_that_cannot_run_logs_why_and_reports_failure(string command, string why)
    {
        var (log, sink) = Log();
        Assert.False(new DesktopShell(log, command).OpenFile("/tmp/x.mcpack"));
        Assert.Contains(sink.Messages(LogLevel.Error), m => m.Contains(why) && m.Contains("x.mcpack"));
    }

    [SkippableFact]
    public void A_command_that_ends_with_a_failure_logs_its_exit_code_and_what_it_wrote()
    {
        Skip.IfNot(File.Exists("/bin/sh"), "needs a POSIX sh as the failing program");
        var (log, sink) = Log();
        var shell = new DesktopShell(log, "/bin/sh -c 'echo \"no game for $0\" >&2; exit 3' {file}");
        Assert.True(shell.OpenFile("/tmp/x.mcpack"));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!sink.Messages(LogLevel.Error).Any() && DateTime.UtcNow < deadline) Thread.Sleep(20);
        var error = Assert.Single(sink.Messages(LogLevel.Error));
        Assert.Contains("exit code 3", error);
        Assert.Contains("no game for /tmp/x.mcpack", error);
    }

    private static (Logger, MemoryLogSink) Log()
    {
        var log = new Logger();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (log, sink);
    }
}
