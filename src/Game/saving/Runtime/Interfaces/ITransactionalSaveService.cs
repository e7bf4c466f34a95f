namespace Quillmoor.Modules.Saving.Runtime.Interfaces;

/// <summary>
/// A save service whose writes can be grouped into one commit and undone (see <see cref="SaveManager.Transaction"/>).
/// Groups are opened and closed by the save manager only, one at a time; nesting is the save manager's.
/// </summary>
public interface ITransactionalSaveService
{
    /// <summary>Opens the group: what is written until <see cref="CommitGroup"/> reaches storage as one.</summary>
    void BeginGroup();

    /// <summary>A mark of the writes made so far in the open group.</summary>
    int GroupMark { get; }

    /// <summary>Puts back what the writes since <paramref name="mark"/> changed; the group stays open.</summary>
    void UndoTo(int mark);

    /// <summary>Closes the group and commits it; a failed commit raises its error with the group closed.</summary>
    void CommitGroup();

    /// <summary>Puts back everything the group wrote and closes it.</summary>
    void RollbackGroup();
}
