/*
 * Subscribes to the plain channel of EventManager on enable, forwards each raise to the callback
 * list, and unsubscribes on disable.
 */
using System.Diagnostics.CodeAnalysis;
using Brelt.Engine;
using Brelt.Engine.Events;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;

namespace Quillmoor.Core.Runtime.Events;

/// <summary>Runs its callback list each time its level-flow event is raised, while it is enabled on an active object.</summary>
[SuppressMessage("Design", "CA1001", Justification = "Its subscriptions end in OnDisable, which the scene runs before it destroys the component.")]
public sealed class MainEventListener : Behaviour
{
    private MainEnumEvent _event;
    private CallbackList? _callback = new();
    [NonSerialized] private readonly EventDisposal _disposal = new();
    [NonSerialized] private Action? _handler;

    public MainEnumEvent Event => _event;

    public CallbackList? Callback => _callback;

    protected override void OnEnable()
    {
        _handler ??= OnRaised;
        // The registration keeps the key's name as it is now, so removal still matches if _event
        // changes while enabled.
        EventManager.Add(_event, _handler).AddTo(_disposal);
    }

    /// <summary>
    /// Disabling during a raise of this same event changes the list being walked, which ends that
    /// raise with InvalidOperationException.
    /// </summary>
    protected override void OnDisable() => _disposal.Dispose();

    /// <summary>
    /// With no callback the error reaches the raiser, and handlers added later are not called.
    /// </summary>
    private void OnRaised() =>
        (_callback ?? throw new MissingObjectException($"The listener '{Name}' of {_event} has no callback (its \"_callback\" is not set).")).Invoke();
}
