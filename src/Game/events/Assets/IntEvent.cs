namespace EventSystem.Runtime.Core.Assets;

/// <summary>An event asset that raises the value set in its file.</summary>
public sealed class IntEvent : EventAsset<int>
{
    private int _value;

    public void Invoke() => Invoke(_value);
}
