using _Brelt.Scripts.GameplaySettings;

namespace Brelt.Game.Tests.Gameplay;

/// <summary>
/// Gives the shared settings asset (loaded once and cached for the whole run) round test values, and puts the
/// authored values back on dispose, so tests do not depend on the tuning of the shipped asset.
/// </summary>
internal sealed class SettingsOverride : IDisposable
{
    public const float JointDistanceMax = 2f;
    public const float JointResetDuration = 0.5f;
    public const float TimeScaleMin = 0.25f;
    public const float TimeChangeDuration = 0.25f;
    public const float SelectScale = 2f;
    public const float ScaleDuration = 0.25f;
    public const float Sensitivity = 60f;

    private readonly List<(object Group, string Name, object? Value)> _saved = new();

    public SettingsOverride()
    {
        var s = Settings.Instance;
        Set(s.Moving, nameof(Moving.JointDistanceMax), JointDistanceMax);
        Set(s.Moving, nameof(Moving.JointResetDuration), JointResetDuration);
        Set(s.TimeDilation, nameof(TimeDilationSettings.TimeScaleMin), TimeScaleMin);
        Set(s.TimeDilation, nameof(TimeDilationSettings.TimeChangeDuration), TimeChangeDuration);
        Set(s.Marks, nameof(Marks.SelectScale), SelectScale);
        Set(s.Marks, nameof(Marks.ScaleDuration), ScaleDuration);
        Set(s.PlayerInput, nameof(PlayerInput._sensitivity), Sensitivity);
    }

    public void Set(object group, string name, object value)
    {
        _saved.Add((group, name, group.Get(name)));
        group.Set(name, value);
    }

    public void Dispose()
    {
        for (var i = _saved.Count - 1; i >= 0; i--)
            _saved[i].Group.Set(_saved[i].Name, _saved[i].Value);
        _saved.Clear();
    }
}
