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
    public void Counts_solutions_and_tells_deduction_from_guessing(string[] rows, int solutions, bool byDeduction)
    {
        FillInSolver.Result result = new FillInSolver(FromRows(rows)).Solve();
        Assert.Equal(solutions, result.SolutionCount);
        Assert.Equal(byDeduction, result.SolvedByDeduction);
        Assert.NotNull(result.FirstSolution);
    }

    [Fact]
    public void The_first_solution_places_each_word_once_consistently()
    {
        BVPuzzle puzzle = FromRows("cart", "o##e", "wise");
        FillInSolver.Result result = new FillInSolver(puzzle).Solve();
        string[] placed = [.. result.FirstSolution!.Select(w => puzzle.WordList.Words[w].strWord)];
        Assert.Equal(puzzle.Words.Select(s => s.SolutionLetters), placed);
    }

    [Fact]
    public void A_given_letter_that_no_word_fits_leaves_no_solution()
    {
        BVPuzzle puzzle = FromRows("Cat#", "a#ox", "rope");
        puzzle.GetCell(0, 0).SolutionLetterIndex = 25;
        FillInSolver.Result result = new FillInSolver(puzzle).Solve();
        Assert.Equal(0, result.SolutionCount);
        Assert.False(result.SolvedByDeduction);
        Assert.Null(result.FirstSolution);
    }

    [Fact]
    public void Many_interchangeable_slots_stop_counting_at_two()
    {
        // Six unconnected 2-letter slots: 720 arrangements, counted as "two or more".
        BVPuzzle puzzle = FromRows("ab#cd#ef", "########", "gh#ij#kl");
        Assert.Equal(2, new FillInSolver(puzzle).Solve().SolutionCount);
    }
}
