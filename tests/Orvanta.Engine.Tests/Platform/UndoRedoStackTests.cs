/*
 * Checks the undo history with commands that write to a journal when executed or taken back, so
 * the journal's order shows what the stack called. Insert only records a command; Undo and Redo
 * run it and return false when nothing is left in their direction. The tests also cover the size
 * limit and groups that act as one entry.
 */
using Orvanta.Engine;

namespace Orvanta.Engine.Tests.Platform;

public class UndoRedoStackTests
{
    /// <summary>Writes "+name" when done and "-name" when taken back into a shared journal.</summary>
    private sealed class Step(string name, List<string> journal) : ICommand
    {
        public void Execute() => journal.Add("+" + name);
        public void UnExecute() => journal.Add("-" + name);
    }

    [Fact]
    public void Undo_and_redo_walk_the_history_and_a_new_entry_forgets_the_redo_list()
    {
        var journal = new List<string>();
        var stack = new UndoRedoStack();
        stack.Insert(new Step("a", journal));
        stack.Insert(new Step("b", journal));
        Assert.Empty(journal); // inserting records, it does not execute

        Assert.True(stack.Undo());
        Assert.True(stack.Undo());
        Assert.False(stack.Undo());
        Assert.True(stack.Redo());
        Assert.Equal(new[] { "-b", "-a", "+a" }, journal);
        // Both entries were undone and "a" was redone, so "a" can be undone and "b" redone.
        Assert.Equal((1, 1), (stack.UndoCount, stack.RedoCount));

        stack.Insert(new Step("c", journal));
        Assert.False(stack.Redo());
        Assert.True(stack.Undo());
        Assert.Equal("-c", journal[^1]);
    }

    [Fact]
    public void The_oldest_entries_beyond_the_maximum_are_dropped()
    {
        var journal = new List<string>();
        var stack = new UndoRedoStack(maxUndoStored: 3);
        // Five inserts with room for three leave 3, 4 and 5.
        foreach (var name in new[] { "1", "2", "3", "4", "5" }) stack.Insert(new Step(name, journal));
        while (stack.Undo()) { }
        Assert.Equal(new[] { "-5", "-4", "-3" }, journal);

        // Lowering the maximum drops the oldest at once.
        journal.Clear();
        while (stack.Redo()) { }
        // All three entries are back on the undo side here; a maximum of 1 keeps just "5", so a
        // single "-5" follows.
        stack.MaxUndoStored = 1;
        while (stack.Undo()) { }
        Assert.Equal(new[] { "+3", "+4", "+5", "-5" }, journal);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void Below_one_nothing_is_recorded(int max)
    {
        var journal = new List<string>();
        var stack = new UndoRedoStack(max);
        stack.Insert(new Step("a", journal));
        Assert.Equal(0, stack.UndoCount);
        Assert.False(stack.Undo());
    }

    [Fact]
    public void A_group_executes_in_order_and_is_taken_back_in_reverse()
    {
        var journal = new List<string>();
        var stack = new UndoRedoStack();
        stack.Insert(new CommandGroup(new ICommand[] { new Step("a", journal), new Step("b", journal), new Step("c", journal) }));
        stack.Undo();
        stack.Redo();
        Assert.Equal(new[] { "-c", "-b", "-a", "+a", "+b", "+c" }, journal);
        // Three steps went in as one group, so they count as one entry, and one Undo took back all
        // three.
        Assert.Equal(1, stack.UndoCount);
    }
}
