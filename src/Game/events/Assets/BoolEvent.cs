namespace EventSystem.Runtime.Core.Assets;

/// <summary>An event asset that raises the value set in its file.</summary>
public sealed class BoolEvent : EventAsset<bool>
{
    private bool _value;

    public void Invoke() => Invoke(_value);
}
