using Brelt.Engine.Events;

namespace Quillmoor.Modules.Events.Integrations.Toolkit.Registration;

/// <summary>The response list of a <see cref="Listeners.VoidListenerView"/>.</summary>
[Serializable]
public sealed class VoidCallbackList : CallbackList<Void>;
