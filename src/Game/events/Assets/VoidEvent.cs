namespace EventSystem.Runtime.Core.Assets;

/// <summary>An event asset without a value.</summary>
public sealed class VoidEvent : EventAsset<Void>
{
    public void Invoke() => Invoke(default(Void));
}
