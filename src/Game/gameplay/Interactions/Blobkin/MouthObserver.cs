using System.Numerics;
using _Brelt.Scripts.Extensions;
using _Brelt.Scripts.GameplaySettings;
using Brelt.Engine;
using Brelt.Engine.Events;

namespace _Brelt.Scripts.Interactions.Blobkin;

/// <summary>
/// Measures how far the mouth is open, as the angle at a spine point between the hip and the mouth's end, and
/// keeps two flags from it every frame: open (the angle moved far enough either way from where it started) and
/// can-eat (it widened far enough beyond its start).
/// </summary>
public class MouthObserver : Behaviour
{
    private Transform? _mouthEndPoint;
    private Transform? _spinePoint;
    private Transform? _hipPoint;
    [NonSerialized] private float _startAngle;
    [NonSerialized] private MouthSettings _settings = null!;

    [field: NonSerialized] public bool IsOpened { get; private set; }

    [field: NonSerialized] public bool CanEat { get; private set; }

    /// <summary>Called after each change of <see cref="IsOpened"/> or of <see cref="CanEat"/>.</summary>
    public CallbackList OnStateChanged { get; private set; } = new();

    /// <summary>The angle of the closed mouth, taken when the observer was created.</summary>
    public float StartAngle => _startAngle;

    protected override void OnCreate()
    {
        _settings = Settings.Instance.Mouth;
        _startAngle = GetAngle();
    }

    public void SetEnable(bool isEnable) => Enabled = isEnable;

    protected override void OnFrame()
    {
        var angle = GetAngle();

        var d = MathF.Abs(_startAngle - angle);
        if (IsOpened && d < _settings.OpenedAngle)
        {
            IsOpened = false;
            OnStateChanged.Invoke();
        }
        else if (!IsOpened && d > _settings.OpenedAngle)
        {
            IsOpened = true;
            OnStateChanged.Invoke();
        }

        var e = angle - _settings.AngleForEat;
        if (CanEat && e < _startAngle)
        {
            CanEat = false;
            OnStateChanged.Invoke();
        }
        else if (!CanEat && e > _startAngle)
        {
            CanEat = true;
            OnStateChanged.Invoke();
        }
    }

    /// <summary>The mouth angle in degrees at the spine point, between the hip and the mouth's end.</summary>
    public float GetAngle()
    {
        var spine = this.Required(_spinePoint, nameof(_spinePoint)).Position;
        var a = MathX.NormalizeOrZero(this.Required(_hipPoint, nameof(_hipPoint)).Position - spine);
        var b = MathX.NormalizeOrZero(this.Required(_mouthEndPoint, nameof(_mouthEndPoint)).Position - spine);
        return Angle(a, b);
    }

    /// <summary>The angle between two normalised (or zero) directions, in degrees; 0 when either is zero.</summary>
    internal static float Angle(Vector3 a, Vector3 b)
    {
        var product = a.LengthSquared() * b.LengthSquared();
        if (product < 1e-15f)
            return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / MathF.Sqrt(product), -1f, 1f)) * 57.29578f;
    }
}
