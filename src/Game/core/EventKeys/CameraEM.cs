/// <summary>Camera shake keys. The event manager keys on the value's name, so names stay unique across all key enumerations.</summary>
public enum CameraEM
{
    StopShake = 0,
    StartShake = 1,
}
