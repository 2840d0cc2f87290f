using BlockShelf.Bench.Fuzz;

namespace BlockShelf.App.Tests.Catalogue;

public class FuzzTests
{
    /// <summary>The short version of bench/fuzz: a few hundred seeded cases per reader of outside files.</summary>
    [Fact]
    public void A_short_fuzz_run_of_the_index_parse_the_raw_icon_reader_and_the_picture_decoder_finds_nothing()
    {
        var failures = HostileInputFuzz.Run(cases: 400, seed: 20261223);
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(5).Select(f => $"{f.Target} case {f.Case}: {f.Problem}\n  {f.Input[..Math.Min(200, f.Input.Length)]}")));
    }
}
