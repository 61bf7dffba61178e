namespace Orvanta.Engine.Tests.Platform;

/// <summary>The history tells a command when it forgets it for good, and only then.</summary>
public sealed class UndoRedoForgetTests
{
    private sealed class Held : IForgettableCommand
    {
        public int Forgotten;
        public void Execute() { }
        public void UnExecute() { }
        void IForgettableCommand.Forgotten() => Forgotten++;
    }

    [Fact]
    public void Entries_are_forgotten_when_trimmed_cleared_or_replaced_by_a_new_action_never_on_undo_or_redo()
    {
        var stack = new UndoRedoStack(maxUndoStored: 2);
        Held a = new(), b = new(), c = new(), d = new();
        stack.Insert(a);
        stack.Insert(b);
        stack.Undo();
        stack.Redo();
        Assert.Equal((0, 0), (a.Forgotten, b.Forgotten));

        stack.Insert(new CommandGroup(new[] { c }));
        Assert.Equal(1, a.Forgotten); // beyond the maximum

        stack.Undo();
        stack.Insert(d);
        Assert.Equal(1, c.Forgotten); // the redo entry given up for a new action

        stack.Clear();
        Assert.Equal((1, 1, 1, 1), (a.Forgotten, b.Forgotten, c.Forgotten, d.Forgotten));

        stack.MaxUndoStored = 0;
        var e = new Held();
        stack.Insert(e);
        Assert.Equal(1, e.Forgotten);
    }
}
