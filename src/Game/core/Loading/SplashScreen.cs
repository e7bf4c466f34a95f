using System.Collections;
using Brelt.Engine;
using Brelt.Engine.Routines;
using Brelt.Engine.UI;
using Core.Loading.Operations;
using Core.UI.Popups;

namespace Core.Loading;

/// <summary>
/// The screen over every level load: it fades in, runs its operations in order and fades out. The fade follows the
/// game's time scale (at a scale of 0 it stands still); while it fades in and stays up it blocks the pointer, and
/// the fade-out lets the pointer through from its first frame. An operation that fails ends the run too: the screen
/// fades out all the same, and the error popup offers to try again (and, where the caller gives one, a way past).
/// </summary>
public sealed class SplashScreen : Behaviour
{
    /// <summary>The fade rate used when the scene gives none above 0.</summary>
    public const float DefaultSpeed = 4f;

    private CanvasGroup? _canvasGroup;

    /// <summary>Opacity units per second of game time: a fade lasts 1 / _speed seconds. Above 0.</summary>
    private float _speed = DefaultSpeed;

    [NonSerialized] private OperationExecutor? _operationExecutor;

    public float Speed => _speed;

    /// <summary>The screen's opacity, from 0 to 1.</summary>
    public float Opacity => Group.Alpha;

    /// <summary>Hides the screen. Throws the missing-object error when the scene left the group unset.</summary>
    public void Init()
    {
        _operationExecutor = new OperationExecutor();
        if (!(_speed > 0f) || float.IsInfinity(_speed))
        {
            // At 0 a fade would never end and the game would stay behind the splash.
            Log.Error($"The splash screen on '{Name}' has _speed {_speed}: it must be above 0; it fades at {DefaultSpeed} instead.", this);
            _speed = DefaultSpeed;
        }
        var group = Group;
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksInput = false;
    }

    /// <summary>
    /// Starts fading in, running <paramref name="operations"/> and fading out; the first step runs inside this call.
    /// When one fails, the error popup's "Try again" calls <paramref name="retry"/>, and its "Next level", shown
    /// only when <paramref name="skip"/> is given, calls that.
    /// </summary>
    public RoutineHandle Execute(IReadOnlyList<ILevelLoadAsyncOperation> operations, Action? retry = null, Action? skip = null)
    {
        ArgumentNullException.ThrowIfNull(operations);
        _operationExecutor ??= new OperationExecutor();
        return StartRoutine(Run(operations, retry, skip));
    }

    private IEnumerator Run(IReadOnlyList<ILevelLoadAsyncOperation> operations, Action? retry, Action? skip)
    {
        yield return ShowSplash(true);
        Exception? failure = null;
        yield return new FailureAwareRoutine(_operationExecutor!.Execute(operations), ex =>
        {
            failure = ex;
            return null;
        });
        yield return ShowSplash(false);
        if (failure is not null)
        {
            Log.Exception(failure, this);
            LoadErrorPopup.Open(this, skip is null ? LoadErrorPopup.StartFailedText : LoadErrorPopup.LevelFailedText, retry, skip);
        }
    }

    /// <summary>A routine that fades the screen in (<paramref name="show"/>) or out over 1 / _speed seconds of game time.</summary>
    public IEnumerator ShowSplash(bool show)
    {
        var group = Group;
        group.Interactable = show;
        group.BlocksInput = show;
        var progress = 0f;
        do
        {
            progress += Clock.DeltaTime * _speed;
            var shown = Math.Clamp(progress, 0f, 1f);
            group.Alpha = show ? shown : 1f - shown;
            yield return null;
        }
        while (progress < 1f);
    }

    private CanvasGroup Group => _canvasGroup ?? throw new MissingObjectException($"The splash screen on '{Name}' has no canvas group: set its _canvasGroup.");
}
