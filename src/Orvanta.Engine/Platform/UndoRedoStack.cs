namespace Orvanta.Engine;

/// <summary>An action that can be done again and taken back.</summary>
public interface ICommand
{
    void Execute();
    void UnExecute();
}

/// <summary>
/// A command that holds something until the history forgets it: <see cref="Forgotten"/> runs once when
/// the entry leaves the stack for good (dropped beyond the maximum, cleared, or a redo entry given up
/// for a new action). Whether it was last done or undone is the command's own to know.
/// </summary>
public interface IForgettableCommand : ICommand
{
    void Forgotten();
}

/// <summary>Several commands recorded as one entry: done in order, taken back in reverse order.</summary>
public sealed class CommandGroup : ICommand
{
    private readonly List<ICommand> _commands;

    public CommandGroup(IEnumerable<ICommand> commands) => _commands = new List<ICommand>(commands);

    public IReadOnlyList<ICommand> Commands => _commands;

    public void Execute()
    {
        for (int i = 0; i < _commands.Count; i++) _commands[i].Execute();
    }

    public void UnExecute()
    {
        for (int i = _commands.Count - 1; i >= 0; i--) _commands[i].UnExecute();
    }
}

/// <summary>
/// A bounded history of performed commands. <see cref="Insert"/> records a command that has already
/// been carried out and forgets everything that could be redone; <see cref="Undo"/> takes the newest
/// entry back and keeps it for <see cref="Redo"/>.
/// </summary>
public interface IUndoRedoStack
{
    /// <summary>Most entries kept; beyond it the oldest are dropped. Below 1 nothing is recorded.</summary>
    int MaxUndoStored { get; set; }
    int UndoCount { get; }
    int RedoCount { get; }
    void Insert(ICommand command);
    /// <summary>Un-executes the newest entry; false when there is none.</summary>
    bool Undo();
    /// <summary>Executes again the entry undone last; false when there is none.</summary>
    bool Redo();
    void Clear();
}

public sealed class UndoRedoStack : IUndoRedoStack
{
    // Newest entries at the end of each list.
    private readonly List<ICommand> _undo = new();
    private readonly List<ICommand> _redo = new();
    private int _max;

    public UndoRedoStack(int maxUndoStored = 100) => _max = maxUndoStored;

    public int MaxUndoStored
    {
        get => _max;
        set
        {
            _max = value;
            Trim(_undo);
            Trim(_redo);
        }
    }

    public int UndoCount => _undo.Count;
    public int RedoCount => _redo.Count;

    public void Insert(ICommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        if (_max < 1)
        {
            Forget(command);
            return;
        }
        ForgetAll(_redo);
        _undo.Add(command);
        Trim(_undo);
    }

    public bool Undo()
    {
        if (_undo.Count == 0) return false;
        var command = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        command.UnExecute();
        _redo.Add(command);
        Trim(_redo);
        return true;
    }

    public bool Redo()
    {
        if (_redo.Count == 0) return false;
        var command = _redo[^1];
        _redo.RemoveAt(_redo.Count - 1);
        command.Execute();
        _undo.Add(command);
        Trim(_undo);
        return true;
    }

    public void Clear()
    {
        ForgetAll(_undo);
        ForgetAll(_redo);
    }

    /// <summary>Drops the oldest entries beyond the maximum (all of them when it is below 1).</summary>
    private void Trim(List<ICommand> list)
    {
        int excess = list.Count - Math.Max(_max, 0);
        if (excess <= 0) return;
        var dropped = list.GetRange(0, excess);
        list.RemoveRange(0, excess);
        foreach (var command in dropped) Forget(command);
    }

    private static void ForgetAll(List<ICommand> list)
    {
        var forgotten = list.ToArray();
        list.Clear();
        foreach (var command in forgotten) Forget(command);
    }

    private static void Forget(ICommand command)
    {
        if (command is IForgettableCommand forgettable) forgettable.Forgotten();
        else if (command is CommandGroup group)
            foreach (var inner in group.Commands) Forget(inner);
    }
}
