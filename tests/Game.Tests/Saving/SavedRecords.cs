using System.Numerics;

namespace Brelt.Game.Tests.Saving;

public enum SavedMood
{
    Calm,
    Angry = 5,
}

[Serializable]
public struct SavedInner
{
    public string Label;
    public int Count;
}

/// <summary>A record with one field of every kind the JSON form writes, in a fixed declaration order.</summary>
[Serializable]
public sealed class SavedSample
{
    public string Key = "";
    public int Number;
    public long Ticks;
    public float Ratio;
    public bool Flag;
    public SavedMood Mood;
    public Vector3 At;
    public SavedInner Inner;
    public int[] Values = [];
    public List<string> Names = new();
    public string? Empty;

    [NonSerialized] public int RuntimeOnly = 99;

    public float Computed => Ratio * 2;
}

[Serializable]
public sealed class SavedDerived : SavedBase
{
    public int Second = 2;
}

[Serializable]
public class SavedBase
{
    public int First = 1;
}
