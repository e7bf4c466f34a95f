namespace Brelt.Engine.Platform;

/// <summary>
/// The vibrator and haptics of a headless run: nothing is felt, every call is written down in order as a short text
/// ("initialize", "vibrate 40", "peek", "cancel", "haptic HeavyImpact", "haptic Success fallback", "cancel android").
/// </summary>
public sealed class RecordingDevice : IVibrationDevice, IHapticsDevice
{
    private readonly List<string> _calls = new();

    /// <summary>The calls so far, oldest first.</summary>
    public IReadOnlyList<string> Calls => _calls;

    public void Clear() => _calls.Clear();

    public void Initialize() => _calls.Add("initialize");

    public void Vibrate(long milliseconds) => _calls.Add("vibrate " + milliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void VibratePeek() => _calls.Add("peek");

    public void Cancel() => _calls.Add("cancel");

    public void PlayHaptic(HapticKind kind, bool fallBackToVibration) => _calls.Add(fallBackToVibration ? $"haptic {kind} fallback" : $"haptic {kind}");

    public void CancelAndroidVibrations() => _calls.Add("cancel android");
}
