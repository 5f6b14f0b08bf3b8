using Brimvale.Logic;
using Quillmark.Solver;
using static Quillmark.Tests.TestPuzzles;

namespace Quillmark.Tests;

public class FillInSolverTests
{
    [Theory]
    // Every slot is forced in turn: the only 4-letter word, then its crossings.
    [InlineData(new[] { "cat#", "a#ox", "rope" }, 1, true)]
    // Two unconnected 2-letter slots can swap their words.
    [InlineData(new[] { "ab#", "###", "cd#" }, 2, false)]
    // A given letter tells them apart.
    [InlineData(new[] { "Ab#", "###", "cd#" }, 1, true)]
    // A ring whose same-length words differ at every position: deductions stall at once, yet only
    // one arrangement fits the corners.
    [InlineData(new[] { "cart", "o##e", "wise" }, 1, false)]
    public void CountsSolutionsAndTellsDeductionFromGuessing(string[] rows, int solutions, bool byDeduction)
    {
        var result = new FillInSolver(FromRows(rows)).Solve();
        Assert.Equal(solutions, result.SolutionCount);
        Assert.Equal(byDeduction, result.SolvedByDeduction);
        Assert.NotNull(result.FirstSolution);
    }

    [Fact]
    public void TheFirstSolutionPlacesEachWordOnceConsistently()
    {
        var puzzle = FromRows("cart", "o##e", "wise");
        var result = new FillInSolver(puzzle).Solve();
        string[] placed = [.. result.FirstSolution!.Select(w => puzzle.WordList.Words[w].strWord)];
        Assert.Equal(puzzle.Words.Select(s => s.SolutionLetters), placed);
    }

    [Fact]
    public void AGivenLetterThatNoWordFitsLeavesNoSolution()
    {
        var puzzle = FromRows("Cat#", "a#ox", "rope");
        puzzle.GetCell(0, 0).SolutionLetterIndex = 25;
        var result = new FillInSolver(puzzle).Solve();
        Assert.Equal(0, result.SolutionCount);
        Assert.False(result.SolvedByDeduction);
        Assert.Null(result.FirstSolution);
    }

    [Fact]
    public void ManyInterchangeableSlotsStopCountingAtTwo()
    {
        // Six unconnected 2-letter slots: 720 arrangements, counted as "two or more".
        var puzzle = FromRows("ab#cd#ef", "########", "gh#ij#kl");
        Assert.Equal(2, new FillInSolver(puzzle).Solve().SolutionCount);
    }
}
