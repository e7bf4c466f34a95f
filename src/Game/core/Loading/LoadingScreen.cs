using System.Collections;
using Brelt.Engine;
using Brelt.Engine.Routines;
using Brelt.Engine.UI;
using Core.Loading.Operations;

namespace Core.Loading;

/// <summary>
/// The screen over the application's start: shown at once, it runs its operations in order and fills its bar by the
/// share of operations completed, then disappears from one frame to the next. It blocks the pointer while shown.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    private CanvasGroup? _canvasGroup;
    private Image? _image;
    [NonSerialized] private OperationExecutor? _operationExecutor;

    /// <summary>The bar's fill, from 0 to 1.</summary>
    public float Progress => Image.FillAmount;

    /// <summary>Hides the screen. Throws the missing-object error when the scene left the group or the bar unset.</summary>
    public void Init()
    {
        _operationExecutor = new OperationExecutor();
        Show(false);
    }

    /// <summary>Starts running <paramref name="operations"/> behind the screen; the routine's first step runs inside this call.</summary>
    public RoutineHandle Execute(IReadOnlyList<ILevelLoadAsyncOperation> operations)
    {
        ArgumentNullException.ThrowIfNull(operations);
        _operationExecutor ??= new OperationExecutor();
        return StartRoutine(Run(operations));
    }

    private IEnumerator Run(IReadOnlyList<ILevelLoadAsyncOperation> operations)
    {
        Show(true);
        Image.FillAmount = 0f;
        var completed = 0;
        for (var i = 0; i < operations.Count; i++)
        {
            yield return _operationExecutor!.Execute([operations[i]]);
            completed++;
            Image.FillAmount = (float)completed / operations.Count;
        }
        Show(false);
    }

    private void Show(bool show)
    {
        var group = Group;
        group.Alpha = show ? 1f : 0f;
        group.Interactable = false;
        group.BlocksInput = show;
    }

    private CanvasGroup Group => _canvasGroup ?? throw new MissingObjectException($"The loading screen on '{Name}' has no canvas group: set its _canvasGroup.");

    private Image Image => _image ?? throw new MissingObjectException($"The loading screen on '{Name}' has no progress bar: set its _image.");
}
