/*
 * Checks the gate that a dictionary build must pass: each eligible word reached from a profanity
 * or name list has to be blocked or kept by a decision, otherwise the build fails. The first test
 * calls CandidateGate directly with small lists. The others run the whole command through Build,
 * which writes the inputs to a temporary folder and leaves the block and allow lists to the
 * shipped French ones. They then check the exit code, the output and the files written.
 */
using Quillmark.Common;
using Quillmark.Tools.Commands;
using Quillmark.Tools.Lex;

namespace Quillmark.Tools.Tests;

/// <summary>The candidates of the profanity and name lists: every one a dictionary would hold is decided, or the build fails.</summary>
public sealed class CandidateGateTests : IDisposable
{
    /// <summary>
    /// Each line pairs a form with its base word, and a blank line ends a group. Aida is listed as
    /// a form of aider, so a name can coincide with a verb form.
    /// </summary>
    private const string Stems = """
        mettre mettre

        mets mettre

        mis mettre

        putes pute

        aida aider

        aider aider

        """;

    /// <summary>
    /// xUnit creates the class anew for each test and disposes it afterwards, so no test sees the
    /// files of another.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AProfanityListsWordReachesItsFormsAndANameOnlyItself()
    {
        var stems = StemIndex.Parse([Stems]);
        var blocker = new FormBlocker([BlockList.Parse("pute\tdemeaning\n")], AllowList.Parse("mets\tyou put\n"), stems);
        string[] eligible = ["AIDA", "AIDER", "METS", "MIS", "MER", "PUTES"];

        var decisions = CandidateGate.Decide(
            [new CandidateSource("cuss", ["METTRE", "PUTE"]), new CandidateSource("names", ["AIDA", "ZOE"], ReachesForms: false)],
            eligible, stems, blocker, AllowList.Parse("mets\tyou put\n"));

        // METTRE reaches METS and MIS, and PUTE reaches PUTES, through their base word. AIDER is
        // absent because names do not reach other forms; METTRE, PUTE and ZOE are absent because
        // they are not eligible.
        Assert.Equal(["AIDA", "METS", "MIS", "PUTES"], decisions.Select(decision => decision.Word));
        Assert.Equal(["undecided", "kept", "undecided", "blocked:demeaning"], decisions.Select(decision => decision.Status));
        // An origin reached through a base word shows it after "~"; a word found in the list
        // itself shows the source name alone.
        Assert.Equal("cuss~METTRE", decisions[1].Origins.Single().ToString());
        Assert.Equal("names", decisions[0].Origins.Single().ToString());
    }

    private (int Exit, string Output, string Error) Build(string candidates, string? blockedRecord = null, string? candidatesRecord = null)
    {
        // Frequencies fall from 100 in list order, and the same six words are accepted below, so
        // any word missing from the result was removed by the filter.
        var frequency = _folder.WriteFile("fr_50k.txt", string.Concat(new[] { "mer", "putes", "queue", "salope", "zorglub", "aida" }.Select((word, index) => $"{word} {100 - index}\n")));
        var accepted = _folder.WriteFile("fr.accepted", "mer\nputes\nqueue\nsalope\nzorglub\naida\n");
        var stems = _folder.WriteFile("fr.stems", "putes pute\n\nsalope salope\n");
        var profanities = _folder.WriteFile("data/cuss/fr.json", candidates);
        // Aida is a name candidate in each build made here, so AIDA needs a decision whatever the
        // caller passes as candidates.
        var names = _folder.WriteFile("data/faker/en-given-names.json", """["Aida"]""");
        List<string> args =
        [
            "lex", "build", "--lang", "fr", "--frequency", frequency, "--accepted", accepted, "--stems", stems,
            "--candidates", profanities, "--name-candidates", names, "--out", _folder.Combine("out", "fr"),
        ];
        if (blockedRecord is not null)
        {
            args.AddRange(["--blocked-record", blockedRecord]);
        }

        if (candidatesRecord is not null)
        {
            args.AddRange(["--candidates-record", candidatesRecord]);
        }

        return ToolFixtures.RunTool([.. args]);
    }

    [Fact]
    public void AnUndecidedCandidateFailsTheBuildNamingItAndWritesNothing()
    {
        // The shipped lists decide queue and salope, which leaves zorglub as the one undecided
        // word.
        var (exit, output, _) = Build("""{"queue": 1, "salope": 2, "zorglub": 1}""", _folder.Combine("blocked.tsv"));

        Assert.Equal(LexBuildCommand.GateFailedExitCode, exit);
        // The output holds the full path of the source. Slashes are unified and the folder removed
        // so that the comparison works on any platform.
        Assert.Contains("undecided\tZORGLUB\tdata/cuss/fr.json", output.Replace(_folder.Path.Replace('\\', '/') + "/", ""));
        Assert.DoesNotContain("QUEUE", output);
        Assert.Contains("GATE FAILED: 1 candidates", output);
        // The gate comes before any writing, so a failed build leaves neither a dictionary nor a
        // record behind.
        Assert.False(File.Exists(_folder.Combine("out", "fr")));
        Assert.False(File.Exists(_folder.Combine("blocked.tsv")));
    }

    [Fact]
    public void ADecidedBuildRecordsWhatWasBlockedAndHowEachCandidateWasDecided()
    {
        // The shipped French lists block "salope" and "putes" and keep "queue" and "aida" (a form of "aider").
        var blocked = _folder.Combine("records", "blocked.tsv");
        var candidates = _folder.Combine("records", "candidates.tsv");

        // pute is not an accepted word itself, but its stem entry leads to putes. zorglub is no
        // candidate this time, so it needs no decision.
        var (exit, output, error) = Build("""{"queue": 1, "salope": 2, "pute": 2}""", blocked, candidates);

        // Written as a condition so that a failure prints what the tool reported.
        Assert.True(exit == 0, output + error);
        var dictionary = BitmaskWordDictionary.Load(File.ReadAllBytes(_folder.Combine("out", "fr")));
        Assert.Equal(["AIDA"], dictionary.GetWords(4).ToArray().Select(mask => BitmaskWordDictionary.BitmaskToString(mask, 4)));
        Assert.Contains("PUTES\tdemeaning\tPUTES\tentry\tPUTES", File.ReadAllText(blocked));
        Assert.Contains("SALOPE\tdemeaning\tSALOPE\tentry\tSALOPE", File.ReadAllText(blocked));
        var record = File.ReadAllText(candidates);
        Assert.Contains(GateRecords.SourcePrefix + _folder.Combine("data", "cuss", "fr.json").Replace('\\', '/'), record);
        Assert.Contains("QUEUE\tkept\t", record);
        Assert.Contains("AIDA\tkept\t", record);
        Assert.Contains("PUTES\tblocked:demeaning\t", record);
        // The four are QUEUE, SALOPE, PUTES and AIDA, the last from the name list; QUEUE and AIDA
        // are the two kept.
        Assert.Contains("candidates 4: kept 2", output);
    }
}
