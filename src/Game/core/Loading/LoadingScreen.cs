using System.Collections;
using Brelt.Engine;
using Brelt.Engine.Routines;
using Brelt.Engine.UI;
using Core.Loading.Operations;
using Core.UI.Popups;

namespace Core.Loading;

/// <summary>
/// The screen over the application's start: shown at once, it runs its operations in order and fills its bar by the
/// share of operations completed, then disappears from one frame to the next. It blocks the pointer while shown.
/// An operation that fails ends the run too: the screen disappears all the same, and the error popup offers to try
/// again, so that a failed start never leaves the window covered for good.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    private CanvasGroup? _canvasGroup;
    private Image? _image;
    [NonSerialized] private OperationExecutor? _operationExecutor;

    /// <summary>The bar's fill, from 0 to 1.</summary>
    public float Progress => Image.FillAmount;

    /// <summary>The screen's opacity: 1 while it is shown, 0 once it is gone.</summary>
    public float Opacity => Group.Alpha;

    /// <summary>Hides the screen. Throws the missing-object error when the scene left the group or the bar unset.</summary>
    public void Init()
    {
        _operationExecutor = new OperationExecutor();
        Show(false);
    }

    /// <summary>
    /// Starts running <paramref name="operations"/> behind the screen; the routine's first step runs inside this call.
    /// When one fails, the error popup's "Try again" calls <paramref name="retry"/> (operations are used once, so
    /// the caller makes new ones).
    /// </summary>
    public RoutineHandle Execute(IReadOnlyList<ILevelLoadAsyncOperation> operations, Action? retry = null)
    {
        ArgumentNullException.ThrowIfNull(operations);
        _operationExecutor ??= new OperationExecutor();
        return StartRoutine(Run(operations, retry));
    }

    private IEnumerator Run(IReadOnlyList<ILevelLoadAsyncOperation> operations, Action? retry)
    {
        Show(true);
        Image.FillAmount = 0f;
        Exception? failure = null;
        var completed = 0;
        for (var i = 0; i < operations.Count && failure is null; i++)
        {
            yield return new FailureAwareRoutine(_operationExecutor!.Execute([operations[i]]), ex =>
            {
                failure = ex;
                return null;
            });
            if (failure is not null)
                break;
            completed++;
            Image.FillAmount = (float)completed / operations.Count;
        }
        Show(false);
        if (failure is not null)
        {
            Log.Exception(failure, this);
            LoadErrorPopup.Open(this, LoadErrorPopup.StartFailedText, retry);
        }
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
