/// <summary>Level flow keys. The event manager keys on the value's name, so names stay unique across all key enumerations.</summary>
public enum MainEnumEvent
{
    NextLevel = 0,
    Restart = 1,
    Win = 2,
    Fail = 3,
    Pause = 4,
    Clear = 5,

    /// <summary>Payload: the level data.</summary>
    PrepareLevel = 6,

    /// <summary>Payload: the level data.</summary>
    PreparePlayer = 7,
    PrepareGame = 8,
    GeneratePlayer = 9,
    SetFinishPoint = 10,
}
