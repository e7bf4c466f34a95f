using Brelt.Engine.Events;

namespace EventSystem.Runtime.Core.Assets;

/// <summary>The response list of a <see cref="BoolListener"/>; entries may take the raised value.</summary>
[Serializable]
public sealed class BoolCallbackList : CallbackList<bool>;

/// <summary>The response list of an <see cref="IntListener"/>; entries may take the raised value.</summary>
[Serializable]
public sealed class IntCallbackList : CallbackList<int>;

/// <summary>The response list of a <see cref="VoidListener"/>.</summary>
[Serializable]
public sealed class VoidCallbackList : CallbackList<Void>;
