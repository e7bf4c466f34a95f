using Brelt.Engine;
using Quillmoor.Modules.Saving.Runtime;

namespace Core.Meta;

/// <summary>
/// A period of the device's wall clock counted from a stored start: timed out once more than
/// <see cref="DurationInSeconds"/> have passed since then. A timer never started counts from year 1, so it is timed
/// out. A clock set back makes the elapsed time negative until it passes the stored start again.
/// </summary>
public sealed class RealTimeTimer
{
    private SaveData _data;

    public RealTimeTimer(string prefsKey, uint durationInSeconds)
    {
        PrefsKey = prefsKey ?? throw new ArgumentNullException(nameof(prefsKey));
        DurationInSeconds = durationInSeconds;
    }

    /// <summary>The device's local date and time, from the running host's wall clock (tests give the host one they move).</summary>
    private static DateTime Now() => Clock.WallClock.GetLocalNow().DateTime;

    public string PrefsKey { get; }

    public uint DurationInSeconds { get; }

    /// <summary>The start of the period plus its length minus now, as of the last check or reset; negative once it has passed.</summary>
    public TimeSpan RemainingTime => Start(_data) + TimeSpan.FromSeconds(DurationInSeconds) - Now();

    public bool IsTimeOut()
    {
        _data = Read();
        var elapsed = Now() - Start(_data);
        return elapsed.TotalSeconds > DurationInSeconds;
    }

    public void ResetTimerToNow()
    {
        _data = new SaveData { DataForSerializable = Now().Ticks };
        SaveManager.Save(PrefsKey, _data);
    }

    /// <summary>
    /// The stored start; a record that does not read or holds no date (the save manager names the key in its error)
    /// counts as never started: the period has then run out, and the next reset writes a sound record over it.
    /// </summary>
    private SaveData Read() => SaveManager.Load(PrefsKey, default(SaveData), static data =>
        data.DataForSerializable >= 0 && data.DataForSerializable <= DateTime.MaxValue.Ticks
            ? null
            : $"{data.DataForSerializable} ticks is no date");

    private static DateTime Start(SaveData data) => new(data.DataForSerializable);

    /// <summary>The stored start of the period: the device's local date and time in ticks of 100 ns since 1 January of year 1.</summary>
    [Serializable]
    public struct SaveData
    {
        public long DataForSerializable;
    }
}
